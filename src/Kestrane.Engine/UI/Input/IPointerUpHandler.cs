namespace Kestrane.Engine.UI.Input;

public interface IPointerUpHandler
{
    /// <summary>Released after a press that went to this handler, wherever the pointer is now.</summary>
    void OnPointerUp(PointerEvent pointer);
}
