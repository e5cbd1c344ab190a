namespace Kestrane.Engine.UI.Input;

public interface IScrollHandler
{
    /// <summary>The wheel turned over this object.</summary>
    void OnScroll(PointerEvent pointer);
}
