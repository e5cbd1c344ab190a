namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// One glyph as the shaper placed it: its id in the font, the first character it stands for (<see cref="Cluster"/>),
/// how far it moves the pen and its offset from the pen (y up), all in pixels.
/// </summary>
internal readonly record struct ShapedGlyph(ushort Id, int Cluster, float Advance, float OffsetX, float OffsetY);
