namespace Kestrane.Engine.UI.Input;

public interface IPointerClickHandler
{
    /// <summary>Released over the same handler that got the press.</summary>
    void OnPointerClick(PointerEvent pointer);
}
