namespace Kestrane.Bench.Hosting;

/// <summary>What one frame drew: triangles and draw calls, split into glyphs (font atlases) and everything else.</summary>
internal sealed class FrameCounts
{
    public int QuadTriangles { get; set; }

    public int QuadCalls { get; set; }

    public double QuadArea { get; set; }

    public int GlyphTriangles { get; set; }

    public int GlyphCalls { get; set; }

    public double GlyphArea { get; set; }

    public int Quads => QuadTriangles / 2;

    public int Glyphs => GlyphTriangles / 2;

    /// <summary>Side of the average non-glyph quad, in pixels.</summary>
    public double QuadSide => Quads == 0 ? 1 : Math.Sqrt(QuadArea / Quads);

    /// <summary>
    /// The font size whose glyphs cover that area: a glyph's box is about 0.4 em² on average for this font's
    /// letters, so the em is the square root of the mean glyph area over 0.4.
    /// </summary>
    public int GlyphPixelSize => Glyphs == 0 ? 16 : (int)Math.Round(Math.Sqrt(GlyphArea / Glyphs / 0.4));

    public override string ToString() =>
        $"{Quads} quads in {QuadCalls} calls (side {QuadSide:0} px), {Glyphs} glyphs in {GlyphCalls} calls (~{GlyphPixelSize} px)";
}
