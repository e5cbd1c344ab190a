using HarfBuzzSharp;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// HarfBuzz over one font file: turns a run of text in one direction into positioned glyphs (Arabic letters
/// joined, ligatures formed, marks placed, kerning applied). One shaper per font; one <see cref="Sized"/> per
/// pixel size. Safe from any thread.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HarfBuzzSharp.Font _coverage;
    private readonly Dictionary<int, Sized> _sizes = [];

    public TextShaper(string path, int index = 0)
    {
        _blob = Blob.FromFile(path);
        _face = new Face(_blob, index);
        _coverage = new HarfBuzzSharp.Font(_face);
    }

    /// <summary>Whether the font maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool Covers(int codepoint) => _coverage.TryGetGlyph((uint)codepoint, out _);

    public Sized AtSize(int pixelSize)
    {
        lock (_sizes)
        {
            if (!_sizes.TryGetValue(pixelSize, out Sized? sized))
            {
                sized = new Sized(_face, pixelSize);
                _sizes.Add(pixelSize, sized);
            }

            return sized;
        }
    }

    public void Dispose()
    {
        foreach (Sized sized in _sizes.Values)
        {
            sized.Dispose();
        }

        _sizes.Clear();
        _coverage.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    /// <summary>The font at one pixel size, with its reused shaping buffer.</summary>
    internal sealed class Sized : IDisposable
    {
        // HarfBuzz positions are in 26.6 fixed point at this scale.
        private const float Unit = 1f / 64f;
        private readonly HarfBuzzSharp.Font _font;
        private readonly HarfBuzzSharp.Buffer _buffer = new();

        public Sized(Face face, int pixelSize)
        {
            _font = new HarfBuzzSharp.Font(face);
            _font.SetFunctionsOpenType();
            _font.SetScale(pixelSize * 64, pixelSize * 64);
        }

        /// <summary>
        /// Shapes characters [<paramref name="start"/>, <paramref name="start"/> + <paramref name="length"/>) of
        /// <paramref name="text"/> (the text around them is context, so a letter joins across a run boundary) and
        /// appends the glyphs to <paramref name="glyphs"/> from <paramref name="count"/> on, left to right as shown;
        /// clusters are indices into <paramref name="text"/>. Returns the new count.
        /// </summary>
        public int Shape(string text, int start, int length, bool rightToLeft, ref ShapedGlyph[] glyphs, int count)
        {
            lock (_buffer)
            {
                _buffer.ClearContents();
                _buffer.AddUtf16(text, start, length);
                _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
                _buffer.GuessSegmentProperties();
                _font.Shape(_buffer);
                ReadOnlySpan<GlyphInfo> infos = _buffer.GetGlyphInfoSpan();
                ReadOnlySpan<GlyphPosition> positions = _buffer.GetGlyphPositionSpan();
                // Stryker disable once Equality : growing one step early only reserves more room
                if (glyphs.Length < count + infos.Length)
                {
                    // Stryker disable once Arithmetic : the growth step; the glyphs' own count is always reserved
                    Array.Resize(ref glyphs, Math.Max(count + infos.Length, glyphs.Length * 2));
                }

                for (int i = 0; i < infos.Length; i++)
                {
                    GlyphPosition p = positions[i];
                    // Whole-pixel advances, as the rasteriser's own hinted metrics: every glyph then starts on the pixel grid it
                    // was rasterised on, so spacing stays even and small text sharp.
                    glyphs[count + i] = new ShapedGlyph((ushort)infos[i].Codepoint, (int)infos[i].Cluster, MathF.Round(p.XAdvance * Unit), p.XOffset * Unit, p.YOffset * Unit);
                }

                return count + infos.Length;
            }
        }

        public void Dispose()
        {
            _buffer.Dispose();
            _font.Dispose();
        }
    }
}
