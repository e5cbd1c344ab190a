namespace Kestrane.Engine.UI.Input;

public interface IPointerExitHandler
{
    /// <summary>The pointer left this object and its children.</summary>
    void OnPointerExit(PointerEvent pointer);
}
