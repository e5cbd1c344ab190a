namespace Kestrane.Engine.UI.Input;

public interface IPointerEnterHandler
{
    /// <summary>The pointer moved onto this object or a child.</summary>
    void OnPointerEnter(PointerEvent pointer);
}
