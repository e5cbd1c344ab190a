namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// Where one rasterised glyph sits: <see cref="Left"/>/<see cref="Top"/> from the pen on the baseline (y down, as
/// the rasteriser gives it), its box size (0 for a glyph without ink, such as a space), and its top-left corner in
/// the atlas counted from the atlas top.
/// </summary>
internal readonly record struct GlyphMetrics(float Left, float Top, int Width, int Height, int AtlasX, int AtlasY);
