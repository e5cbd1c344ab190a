using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// Drawn text compared by its ink per column: a glyph drawn elsewhere, a wrong form or an empty box instead of a
/// letter shows as a different profile, while blending and hinting, which change weight, not shape, do not.
/// </summary>
internal static class InkProfile
{
    /// <summary>Ink per column of a region of a picture (rows counted from the bottom), as darkness against its lightest pixel, the page.</summary>
    public static float[] Columns(Texture shot, int x0, int y0, int width, int height, Color4 ink)
    {
        float page = 0f;
        for (int x = x0; x < x0 + width; x++)
        {
            for (int y = y0; y < y0 + height; y++)
            {
                page = MathF.Max(page, shot.GetPixel(x, y).R);
            }
        }

        var columns = new float[width];
        for (int x = 0; x < width; x++)
        {
            for (int y = y0; y < y0 + height; y++)
            {
                columns[x] += MathF.Max(0f, page - shot.GetPixel(x0 + x, y).R) / MathF.Max(0.01f, page - ink.R);
            }
        }

        return Trim(columns);
    }

    /// <summary>
    /// <paramref name="text"/> shaped by HarfBuzz with the font in <paramref name="file"/> and drawn straight by the
    /// rasteriser, dark on white, at <paramref name="pixelSize"/>: how a label of it should look.
    /// </summary>
    public static float[] Reference(FontFile file, string text, int pixelSize)
    {
        using var blob = HB.Blob.FromFile(file.Path);
        using var face = new HB.Face(blob, file.Index);
        using var shaper = new HB.Font(face);
        shaper.SetScale(pixelSize * 64, pixelSize * 64);
        using var buffer = new HB.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        shaper.Shape(buffer);
        HB.GlyphInfo[] infos = buffer.GlyphInfos;
        HB.GlyphPosition[] glyphs = buffer.GlyphPositions;
        var positions = new SKPoint[infos.Length];
        float pen = 40f;
        for (int i = 0; i < infos.Length; i++)
        {
            positions[i] = new SKPoint(pen + (glyphs[i].XOffset / 64f), (pixelSize * 1.5f) - (glyphs[i].YOffset / 64f));
            pen += MathF.Round(glyphs[i].XAdvance / 64f);
        }

        using var bitmap = new SKBitmap((int)pen + 80, pixelSize * 2);
        using var canvas = new SKCanvas(bitmap);
        using var typeface = SKTypeface.FromFile(file.Path, file.Index);
        using var font = new SKFont(typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false };
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var builder = new SKTextBlobBuilder();
        SKPositionedRunBuffer run = builder.AllocatePositionedRun(font, infos.Length);
        run.SetGlyphs([.. infos.Select(g => (ushort)g.Codepoint)]);
        run.SetPositions(positions);
        using SKTextBlob line = builder.Build()!;
        canvas.Clear(SKColors.White);
        canvas.DrawText(line, 0f, 0f, paint);
        var columns = new float[bitmap.Width];
        for (int x = 0; x < bitmap.Width; x++)
        {
            for (int y = 0; y < bitmap.Height; y++)
            {
                columns[x] += 1f - (bitmap.GetPixel(x, y).Red / 255f);
            }
        }

        return Trim(columns);
    }

    /// <summary>
    /// Summed column differences of the two profiles, each scaled to the same total ink (blending on screen and in
    /// the rasteriser differ in weight, not in shape), at the best shift of up to two columns.
    /// </summary>
    public static double Difference(float[] a, float[] b)
    {
        double totalA = a.Sum(), totalB = b.Sum();
        if (totalA == 0 || totalB == 0)
        {
            return 1;
        }

        double best = double.MaxValue;
        for (int shift = -2; shift <= 2; shift++)
        {
            double diff = 0;
            for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                double x = i < a.Length ? a[i] / totalA : 0, j = i + shift, y = j >= 0 && j < b.Length ? b[(int)j] / totalB : 0;
                diff += Math.Abs(x - y);
            }

            best = Math.Min(best, diff / 2);
        }

        return best;
    }

    private static float[] Trim(float[] columns)
    {
        int first = Array.FindIndex(columns, c => c > 0.05f), last = Array.FindLastIndex(columns, c => c > 0.05f);
        return first < 0 ? [] : columns[first..(last + 1)];
    }
}
