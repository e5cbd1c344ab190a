/*
 * Selects how much spare box width TextLayout.LineOffset puts before a line.
 */
namespace Kestrane.Engine.Rendering.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
