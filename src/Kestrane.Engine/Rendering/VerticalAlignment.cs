/*
 * Gives a vertical placement as one of three choices.
 */
namespace Kestrane.Engine.Rendering;

public enum VerticalAlignment
{
    /// <summary>
    /// Value zero, so a field left unset means Top.
    /// </summary>
    Top,
    Middle,
    Bottom,
}
