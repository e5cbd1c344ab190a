/*
 * Tells an object when it gains or loses the selection.
 */
namespace Kestrane.Engine.UI.Input;

public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}
