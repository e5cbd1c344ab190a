/*
 * Keeps the current scheme and paints its two colours, looked up by type, onto the background
 * image and the check marks below the toggle object. ChangeState stores the type first because
 * Apply reads it back from the field.
 */
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>Applies a colour scheme to the bottom bar: its background and the check marks of its toggles.</summary>
public sealed class BottomBarViewer : SerializedComponent
{
    internal Type _type;
    internal RawImage? _backgroundImage;
    internal SceneObject? _toggleObject;
    internal Dictionary<Type, Data> _dataMap = [];

    private readonly List<ToggleViewer> _viewers = [];

    public enum Type
    {
        Null = 0,
        White = 1,
        Beige = 2,
    }

    public Type CurrentType => _type;

    public void ChangeState(Type type)
    {
        _type = type;
        Apply();
    }

    internal void Apply()
    {
        // A type without an entry leaves the colours already on screen, while CurrentType reports
        // the new type.
        if (!_dataMap.TryGetValue(_type, out Data data))
        {
            return;
        }

        _backgroundImage!.Color = data.background;
        // Emptied first so that, without a toggle object, the loop below visits nothing instead of
        // the viewers of an earlier call.
        _viewers.Clear();
        // Searched anew on each call; toggles inactive at this moment are skipped and keep their
        // colour until a later Apply finds them active.
        _toggleObject?.GetComponentsInChildren(_viewers, includeInactive: false);
        foreach (ToggleViewer viewer in _viewers)
        {
            viewer.SetCheckmarkColor(data.toggleCheck);
        }
    }

    /// <summary>The two colours of one scheme.</summary>
    public struct Data(Color4 background, Color4 toggleCheck)
    {
        public Color4 background = background;
        public Color4 toggleCheck = toggleCheck;
    }
}
