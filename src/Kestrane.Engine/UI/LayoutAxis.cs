/*
 * Selects the axis that layout code measures and places along.
 */
namespace Kestrane.Engine.UI;

public enum LayoutAxis
{
    /// <summary>
    /// Must stay 0: cast to int, it picks X in RectTransform.Get, anything else Y.
    /// </summary>
    Horizontal,
    Vertical,
}
