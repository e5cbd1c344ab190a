/*
 * Collects the active toggles below the group once, at creation, and shows a position by switching
 * all of them off and then the first ones on, up to and including the index.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>The pagination dots: every dot up to the position is on.</summary>
public sealed class PaginationTogglesViewer : Component
{
    internal ToggleGroup? _toggleGroup;

    private Toggle[] _allToggles = [];

    public void SetToggle(int index)
    {
        foreach (Toggle toggle in _allToggles)
        {
            toggle.IsOn = false;
        }

        // The reset above has already run, so an index outside the dots leaves them all off.
        if (index < 0 || index >= _allToggles.Length)
        {
            return;
        }

        // The bound is inclusive: index 2 of five dots lights 0, 1 and 2.
        for (int i = 0; i <= index; i++)
        {
            _allToggles[i].IsOn = true;
        }
    }

    protected override void OnCreate()
    {
        _toggleGroup!.SetAllTogglesOff(notify: true);
        _allToggles = [.. _toggleGroup.SceneObject.GetComponentsInChildren<Toggle>(includeInactive: false)];
        SetToggle(0);
    }
}
