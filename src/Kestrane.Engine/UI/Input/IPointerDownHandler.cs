namespace Kestrane.Engine.UI.Input;

public interface IPointerDownHandler
{
    /// <summary>Pressed on this object or a child.</summary>
    void OnPointerDown(PointerEvent pointer);
}
