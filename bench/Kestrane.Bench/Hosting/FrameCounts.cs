namespace Kestrane.Bench.Hosting;

/// <summary>
/// What one frame drew: glyphs (draws from a font face's atlas, one quad each), by pixel size, and every other draw
/// (panels, lines, pictures) as triangles, with their draw calls and the clips between them.
/// </summary>
internal sealed class FrameCounts
{
    private readonly SortedDictionary<int, int> _glyphsBySize = [];

    public int Glyphs { get; private set; }

    public int GlyphCalls { get; private set; }

    public int ShapeTriangles { get; private set; }

    public int ShapeCalls { get; private set; }

    /// <summary>Draws of the other triangles that sample a picture, not the plain white texture.</summary>
    public int PictureCalls { get; private set; }

    public int Clips { get; private set; }

    public int Calls => GlyphCalls + ShapeCalls;

    public IReadOnlyDictionary<int, int> GlyphsBySize => _glyphsBySize;

    public void AddGlyphs(int vertices, int pixelSize)
    {
        int glyphs = vertices / 6;
        Glyphs += glyphs;
        GlyphCalls++;
        _glyphsBySize[pixelSize] = _glyphsBySize.GetValueOrDefault(pixelSize) + glyphs;
    }

    public void AddShapes(int vertices, bool textured)
    {
        ShapeTriangles += vertices / 3;
        ShapeCalls++;
        PictureCalls += textured ? 1 : 0;
    }

    public void AddClip() => Clips++;

    public override string ToString() =>
        $"{Glyphs} glyphs in {GlyphCalls} calls ({string.Join(", ", _glyphsBySize.Select(s => $"{s.Value} at {s.Key} px"))}), " +
        $"{ShapeTriangles} other triangles in {ShapeCalls} calls ({PictureCalls} of them pictures), {Clips} clips";
}
