/*
 * Chooses how DrawText places each line across its box's width.
 */
namespace Kestrane.Engine.Rendering;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
