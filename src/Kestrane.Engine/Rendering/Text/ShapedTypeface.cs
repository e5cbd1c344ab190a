using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>One typeface of a document's text with its HarfBuzz shaper and its font (sized per call). Not shared between threads.</summary>
internal sealed class ShapedTypeface : IDisposable
{
    private readonly SKTypeface _typeface;
    private readonly SKShaper _shaper;
    private readonly SKFont _font;

    public ShapedTypeface(SKTypeface typeface)
    {
        _typeface = typeface;
        _shaper = new SKShaper(typeface);
        _font = new SKFont(typeface) { Subpixel = true, Edging = SKFontEdging.Antialias };
    }

    public bool IsBold => _typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;

    /// <summary>Units from the baseline up to the top of the tallest letters, as a share of the size.</summary>
    public float Ascent
    {
        get
        {
            _font.Size = 1f;
            return -_font.Metrics.Ascent;
        }
    }

    /// <summary>Units from the baseline down to the bottom of the lowest letters, as a share of the size.</summary>
    public float Descent
    {
        get
        {
            _font.Size = 1f;
            return _font.Metrics.Descent;
        }
    }

    /// <summary>The typeface in <paramref name="font"/> (a subset, say); null when the bytes are no font.</summary>
    public static ShapedTypeface? From(byte[] font)
    {
        using var data = SKData.CreateCopy(font);
        return SKTypeface.FromData(data) is { } typeface ? new ShapedTypeface(typeface) : null;
    }

    /// <summary>The typeface in <paramref name="file"/>; null when it is no font.</summary>
    public static ShapedTypeface? From(FontFile file) => SKTypeface.FromFile(file.Path, file.Index) is { } typeface ? new ShapedTypeface(typeface) : null;

    public bool Covers(int codepoint) => _font.ContainsGlyph(codepoint);

    /// <summary>Whether every character of <paramref name="text"/> has a glyph here.</summary>
    public bool Covers(ReadOnlySpan<char> text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (!Covers(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    public float Width(string text, float size)
    {
        _font.Size = size;
        return _shaper.Shape(text, _font).Width;
    }

    /// <summary>Draws <paramref name="text"/> shaped, its left edge at <paramref name="x"/>; returns its width.</summary>
    public float Draw(SKCanvas canvas, string text, float x, float baseline, float size, SKPaint paint)
    {
        _font.Size = size;
        canvas.DrawShapedText(_shaper, text, x, baseline, SKTextAlign.Left, _font, paint);
        return _shaper.Shape(text, _font).Width;
    }

    public void Dispose()
    {
        _font.Dispose();
        _shaper.Dispose();
        _typeface.Dispose();
    }
}
