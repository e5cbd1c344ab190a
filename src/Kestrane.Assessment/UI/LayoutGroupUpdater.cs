using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Makes nested layout groups and content-size fitters settle after a screen is shown: a frame after each enabling
/// (or <see cref="UpdateAllGroups"/>) it switches them all off, and a frame later on again, rebuilding each group at
/// once. The arrays are in hierarchy order, so walking them from the end handles descendants before ancestors.
/// </summary>
public sealed class LayoutGroupUpdater : Component
{
    internal LayoutGroup[] _allLayoutGroup = [];
    internal ContentSizeFitter[] _allSizeFitters = [];
    internal bool _getAllLayouts;

    public void UpdateAllGroups()
    {
        if (_getAllLayouts)
        {
            _allLayoutGroup = [.. SceneObject.GetComponentsInChildren<LayoutGroup>(includeInactive: false)];
            _allSizeFitters = [.. SceneObject.GetComponentsInChildren<ContentSizeFitter>(includeInactive: false)];
        }

        StartRoutine(Rebuild(_allLayoutGroup ?? [], _allSizeFitters ?? []));
    }

    protected override void OnEnabled() => UpdateAllGroups();

    private static IEnumerator Rebuild(LayoutGroup[] groups, ContentSizeFitter[] fitters)
    {
        yield return null;
        for (int i = fitters.Length - 1; i >= 0; i--)
        {
            fitters[i].Enabled = false;
        }

        for (int i = groups.Length - 1; i >= 0; i--)
        {
            groups[i].Enabled = false;
        }

        yield return null;
        for (int i = fitters.Length - 1; i >= 0; i--)
        {
            fitters[i].Enabled = true;
        }

        for (int i = groups.Length - 1; i >= 0; i--)
        {
            groups[i].Enabled = true;
            LayoutRebuilder.RebuildNow(groups[i].RectTransform);
        }
    }
}
