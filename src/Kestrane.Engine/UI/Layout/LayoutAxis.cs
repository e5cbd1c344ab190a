/*
 * GridLayoutGroup casts these to vector component indices, so their order matters.
 */
namespace Kestrane.Engine.UI.Layout;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}
