namespace Kestrane.Engine.UI.Input;

/// <summary>Dragging starts once the pressed pointer moved past the event system's threshold.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);

    void OnDrag(PointerEvent pointer);

    void OnEndDrag(PointerEvent pointer);
}
