/*
 * Tells a component that its own object's selection changed.
 */
namespace Kestrane.Engine.UI;

public interface ISelectHandler
{
    void OnSelect();

    /// <summary>
    /// Called while the old selection still stands.
    /// </summary>
    void OnDeselect();
}
