using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Follows the enter handler under the pointer: when it changes, the one left hears the exit (through its own
/// object's exit handler when it is not one itself) before the new one hears the enter.
/// </summary>
internal sealed class HoverTracker
{
    private IPointerEnterHandler? _hovered;

    public void Update(SceneObject? hit, PointerEvent pointer)
    {
        IPointerEnterHandler? now = EventSystem.FindHandler<IPointerEnterHandler>(hit);
        if (ReferenceEquals(now, _hovered))
        {
            return;
        }

        (_hovered as IPointerExitHandler)?.OnPointerExit(pointer);
        if (_hovered is not IPointerExitHandler && _hovered is not null)
        {
            EventSystem.FindHandler<IPointerExitHandler>(((Component)_hovered).SceneObject)?.OnPointerExit(pointer);
        }

        _hovered = now;
        now?.OnPointerEnter(pointer);
    }

    /// <summary>Forgets the hovered handler without telling it.</summary>
    public void Reset() => _hovered = null;
}
