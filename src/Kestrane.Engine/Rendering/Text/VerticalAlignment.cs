/*
 * Sets what share of spare box height TextLayout.TopOffset leaves above the text.
 */
namespace Kestrane.Engine.Rendering.Text;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
