namespace Kestrane.Engine.Rendering;

/// <summary>
/// Where one glyph sits: <see cref="Left"/>/<see cref="Top"/> from the pen on the baseline (y down, as the
/// rasteriser gives it), its box size, and its top-left corner in the atlas counted from the atlas top.
/// </summary>
internal readonly record struct GlyphMetrics(bool Present, float Advance, float Left, float Top, int Width, int Height, int AtlasX, int AtlasY);
