using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// One font at one pixel size: metrics for layout, the shaper's font at this size, and an atlas
/// <see cref="Texture"/> of the glyphs drawn so far, white with coverage in alpha. Glyphs are cached by glyph id:
/// each is rasterised the first time a layout asks for it, and the atlas grows (and is uploaded again) when full.
/// Metrics are in pixels. Safe from any thread; the atlas is drawn on the main thread.
/// </summary>
public sealed class FontFace : IDisposable
{
    private const int Padding = 1;
    private const int MaxAtlasSide = 8192;

    // Which textures are glyph atlases, and of which face: weak, so it keeps no face or atlas alive.
    private static readonly ConditionalWeakTable<Texture, FontFace> facesOfAtlases = [];
    private readonly Dictionary<ushort, GlyphMetrics> _glyphs = [];
    private readonly Font _owner;
    private readonly SKFont _font;
    private readonly object _gate = new();
    private int _penX = Padding, _penY = Padding, _shelf;

    internal FontFace(Font owner, SKTypeface typeface, TextShaper shaper, int pixelSize)
    {
        _owner = owner;
        PixelSize = pixelSize;
        _font = new SKFont(typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
        };
        SKFontMetrics metrics = _font.Metrics;
        Ascent = MathF.Ceiling(-metrics.Ascent);
        Descent = MathF.Ceiling(metrics.Descent);
        Shaper = shaper.AtSize(pixelSize);
        int width = NextPowerOfTwo(Math.Min(16 * (pixelSize + 4), 2048));
        Atlas = new Texture(width, NextPowerOfTwo(Math.Max(64, width / 4)));
        WhitenAll();
        facesOfAtlases.AddOrUpdate(Atlas, this);
    }

    public int PixelSize { get; }

    /// <summary>Pixels from the baseline up to the top of the tallest letters.</summary>
    public float Ascent { get; }

    /// <summary>Pixels from the baseline down to the lowest descender (positive).</summary>
    public float Descent { get; }

    public Texture Atlas { get; }

    /// <summary>Glyphs rasterised into the atlas so far.</summary>
    public int GlyphCount
    {
        get
        {
            lock (_gate)
            {
                return _glyphs.Count;
            }
        }
    }

    internal TextShaper.Sized Shaper { get; }

    /// <summary>The face whose glyph atlas <paramref name="texture"/> is, or null when it is no atlas (a picture, say).</summary>
    public static FontFace? OfAtlas(Texture texture) => facesOfAtlases.TryGetValue(texture, out FontFace? face) ? face : null;

    /// <summary>Whether this face has a glyph for <paramref name="codepoint"/>.</summary>
    internal bool Covers(int codepoint) => _owner.Covers(codepoint);

    /// <summary>Whether characters this face lacks may be drawn from another font.</summary>
    internal bool HasFallback => _owner.Fallback is not null;

    /// <summary>The face at this size of the font that draws <paramref name="codepoint"/> for this one, or null when there is none.</summary>
    internal FontFace? Fallback(int codepoint) => _owner.Fallback?.FontFor(codepoint, _owner.IsBold)?.GetFace(PixelSize);

    /// <summary>
    /// Shapes <paramref name="text"/> and rasterises its glyphs now (off the main thread, say), so the first frame
    /// that draws them finds them in the atlas.
    /// </summary>
    public void Prepare(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var glyphs = new ShapedGlyph[text.Length + 8];
        int count = Shaper.Shape(text, 0, text.Length, rightToLeft: false, ref glyphs, 0);
        for (int i = 0; i < count; i++)
        {
            Glyph(glyphs[i].Id);
        }
    }

    /// <summary>Where glyph <paramref name="glyphId"/> sits in the atlas, rasterising it on first use.</summary>
    internal GlyphMetrics Glyph(ushort glyphId)
    {
        lock (_gate)
        {
            if (!_glyphs.TryGetValue(glyphId, out GlyphMetrics glyph))
            {
                glyph = Rasterise(glyphId);
                _glyphs.Add(glyphId, glyph);
            }

            return glyph;
        }
    }

    public void Dispose()
    {
        Atlas.Dispose();
        _font.Dispose();
    }

    private GlyphMetrics Rasterise(ushort glyphId)
    {
        Span<ushort> ids = [glyphId];
        _font.MeasureText(ids, out SKRect b);
        if (b.Width <= 0f || b.Height <= 0f)
        {
            return new GlyphMetrics(0f, 0f, 0, 0, 0, 0);
        }

        int w = (int)MathF.Ceiling(b.Width) + 2;
        int h = (int)MathF.Ceiling(b.Height) + 2;
        float left = MathF.Floor(b.Left) - 1, top = MathF.Floor(b.Top) - 1;
        if (_penX + w + Padding > Atlas.Width)
        {
            _penX = Padding;
            _penY += _shelf + Padding;
            _shelf = 0;
        }

        while (_penY + h + Padding > Atlas.Height && Atlas.Height < MaxAtlasSide)
        {
            Grow();
        }

        if (_penY + h + Padding > Atlas.Height || w + (2 * Padding) > Atlas.Width)
        {
            return new GlyphMetrics(0f, 0f, 0, 0, 0, 0); // A full atlas at the largest size: the glyph is left out.
        }

        using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            using (SKTextBlob? blob = SKTextBlob.Create(MemoryMarshal.AsBytes(ids), SKTextEncoding.GlyphId, _font, SKPoint.Empty))
            {
                canvas.Clear(SKColors.Transparent);
                if (blob is not null)
                {
                    canvas.DrawText(blob, -left, -top, paint);
                }
            }

            // The atlas keeps the texture convention (row 0 at the bottom): rows are flipped as they are copied in.
            ReadOnlySpan<byte> coverage = bitmap.GetPixelSpan();
            Span<byte> target = Atlas.Pixels;
            int stride = Atlas.Width * 4;
            for (int row = 0; row < h; row++)
            {
                Span<byte> line = target.Slice(((Atlas.Height - 1 - (_penY + row)) * stride) + (_penX * 4), w * 4);
                ReadOnlySpan<byte> source = coverage.Slice(row * bitmap.RowBytes, w);
                for (int x = 0; x < w; x++)
                {
                    line[(x * 4) + 3] = source[x];
                }
            }
        }

        Atlas.Apply();
        var glyph = new GlyphMetrics(left, top, w, h, _penX, _penY);
        _penX += w + Padding;
        _shelf = Math.Max(_shelf, h);
        return glyph;
    }

    /// <summary>Doubles the atlas height, keeping the glyphs where they are (counted from the top).</summary>
    private void Grow()
    {
        byte[] old = Atlas.Pixels.ToArray();
        int oldHeight = Atlas.Height;
        Atlas.Resize(Atlas.Width, oldHeight * 2);
        old.CopyTo(Atlas.Pixels[(oldHeight * Atlas.Width * 4)..]);
        WhitenAll();
    }

    private void WhitenAll()
    {
        Span<byte> pixels = Atlas.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        }
    }

    private static int NextPowerOfTwo(int value)
    {
        int result = 64;
        while (result < value)
        {
            result *= 2;
        }

        return result;
    }
}
