using SkiaSharp;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// One font at one pixel size: metrics for layout and an atlas <see cref="Texture"/> with every covered glyph,
/// white with coverage in alpha. Metrics are in pixels; the atlas is uploaded when first drawn.
/// </summary>
public sealed class FontFace : IDisposable
{
    private const int Padding = 1;
    private const int RangeLength = Font.LastCodepoint - Font.FirstCodepoint + 1;
    private readonly GlyphMetrics[] _glyphs = new GlyphMetrics[RangeLength + Font.ExtraCodepoints.Length];

    internal FontFace(SKTypeface typeface, int pixelSize)
    {
        PixelSize = pixelSize;
        using var font = new SKFont(typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
        };
        SKFontMetrics metrics = font.Metrics;
        Ascent = MathF.Ceiling(-metrics.Ascent);
        Descent = MathF.Ceiling(metrics.Descent);
        Atlas = Rasterise(font);
    }

    public int PixelSize { get; }

    /// <summary>Pixels from the baseline up to the top of the tallest letters.</summary>
    public float Ascent { get; }

    /// <summary>Pixels from the baseline down to the lowest descender (positive).</summary>
    public float Descent { get; }

    public Texture Atlas { get; }

    /// <summary>Horizontal advance of <paramref name="codepoint"/> in pixels ('?' for characters not covered).</summary>
    public float Advance(char codepoint) => Glyph(codepoint).Advance;

    internal ref readonly GlyphMetrics Glyph(char codepoint)
    {
        int index = codepoint - Font.FirstCodepoint;
        if ((uint)index >= RangeLength)
        {
            int extra = Font.ExtraCodepoints.IndexOf(codepoint, StringComparison.Ordinal);
            index = extra < 0 ? -1 : RangeLength + extra;
        }

        if (index < 0 || !_glyphs[index].Present)
        {
            index = '?' - Font.FirstCodepoint;
        }

        return ref _glyphs[index];
    }

    public void Dispose() => Atlas.Dispose();

    private Texture Rasterise(SKFont font)
    {
        // Shelf packing into a square atlas wide enough for all glyphs at this size.
        int count = _glyphs.Length;
        var bounds = new SKRect[count];
        var ids = new ushort[count];
        int side = NextPowerOfTwo((int)MathF.Ceiling(MathF.Sqrt(count) * (PixelSize + (2 * Padding)) * 0.8f));
        int x = Padding, y = Padding, shelf = 0;
        for (int i = 0; i < count; i++)
        {
            int cp = CodepointAt(i);
            ids[i] = font.GetGlyph(cp);
            if (ids[i] == 0 && cp != ' ')
            {
                continue;
            }

            float advance = font.MeasureText(((char)cp).ToString(), out SKRect b);
            bounds[i] = b;
            int w = (int)MathF.Ceiling(b.Width) + 2;
            int h = (int)MathF.Ceiling(b.Height) + 2;
            if (x + w + Padding > side)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }

            while (y + h + Padding > side)
            {
                side *= 2;
            }

            _glyphs[i] = new GlyphMetrics(true, advance, MathF.Floor(b.Left) - 1, MathF.Floor(b.Top) - 1, w, h, x, y);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }

        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < count; i++)
            {
                ref readonly GlyphMetrics g = ref _glyphs[i];
                if (g.Present && g.Width > 0)
                {
                    canvas.DrawText(((char)CodepointAt(i)).ToString(), g.AtlasX - g.Left, g.AtlasY - g.Top, SKTextAlign.Left, font, paint);
                }
            }
        }

        // The atlas keeps the texture convention (row 0 at the bottom), so rows are flipped here once.
        var atlas = new Texture(side, side);
        ReadOnlySpan<byte> source = bitmap.GetPixelSpan();
        Span<byte> target = atlas.Pixels;
        int stride = side * 4;
        for (int row = 0; row < side; row++)
        {
            source.Slice(row * stride, stride).CopyTo(target.Slice((side - 1 - row) * stride, stride));
        }

        for (int i = 0; i < target.Length; i += 4)
        {
            target[i] = target[i + 1] = target[i + 2] = 255;
        }

        atlas.Apply();
        return atlas;
    }

    private static int CodepointAt(int slot) => slot < RangeLength ? Font.FirstCodepoint + slot : Font.ExtraCodepoints[slot - RangeLength];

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
