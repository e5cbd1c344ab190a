using System.Numerics;
using Kestrane.Engine.Rendering;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// Arabic on screen: a word is drawn with the glyphs and positions HarfBuzz gives for it (joined forms, not
/// isolated letters), and a line mixing Arabic and a number shows the number on the left, its digits in order.
/// Compared by ink per column, so a glyph drawn elsewhere or a wrong form shows as a different profile.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShapedTextPixelTests(WindowFixture fixture)
{
    private const string Word = "مرحبا";
    private const int PixelSize = 64;

    [WindowFact]
    public void An_arabic_word_is_drawn_with_the_glyphs_and_positions_harfbuzz_gives()
    {
        var scene = new PixelScene(fixture);
        scene.AddLabel(scene.Element("Word", new Vector2(540f, 1500f), new Vector2(1000f, 160f)), Word, PixelSize, PixelScene.ink);
        using Texture shot = scene.Shoot();
        float[] drawn = Trim(Band(shot, 1500f));

        int size = (int)MathF.Round(PixelSize * shot.Height / 1920f);
        (ushort[] ids, SKPoint[] positions) = ShapeWithHarfBuzz(Word, size);
        float[] expected = Trim(ReferenceColumns(ids, positions, size));

        using var typeface = SKTypeface.FromFile(FontPath);
        using var plain = new SKFont(typeface, size);
        ushort[] isolated = [.. Word.Select(c => plain.GetGlyph(c))];
        Assert.NotEqual(isolated.Reverse(), ids); // joined forms, not the letters' own glyphs
        Assert.InRange(drawn.Length, expected.Length - 2, expected.Length + 2);
        Assert.True(ProfileDifference(drawn, expected) < 0.08, $"ink per column differs by {ProfileDifference(drawn, expected):P1}");
    }

    [WindowFact]
    public void A_line_of_arabic_and_a_number_shows_the_number_on_the_left_with_its_digits_in_order()
    {
        var scene = new PixelScene(fixture);
        scene.AddLabel(scene.Element("Mixed", new Vector2(540f, 1500f), new Vector2(1000f, 160f)), Word + " 123", PixelSize, PixelScene.ink);
        scene.AddLabel(scene.Element("Number", new Vector2(540f, 1200f), new Vector2(1000f, 160f)), "123", PixelSize, PixelScene.ink);
        scene.AddLabel(scene.Element("Word", new Vector2(540f, 900f), new Vector2(1000f, 160f)), Word, PixelSize, PixelScene.ink);
        using Texture shot = scene.Shoot();
        float[] mixed = Trim(Band(shot, 1500f));
        float[] number = Trim(Band(shot, 1200f));
        float[] word = Trim(Band(shot, 900f));

        Assert.True(ProfileDifference(mixed[..number.Length], number) < 0.08, "the number is not at the line's left, in reading order");
        Assert.True(ProfileDifference(mixed[^word.Length..], word) < 0.08, "the Arabic word is not at the line's right");
    }

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    /// <summary>The ink of the 160-unit-high row centred at canvas height <paramref name="centre"/>.</summary>
    private static float[] Band(Texture shot, float centre)
    {
        float scale = shot.Height / 1920f;
        return Columns(shot, 0, (int)((centre - 70f) * scale), shot.Width, (int)(140f * scale));
    }

    private static (ushort[] Ids, SKPoint[] Positions) ShapeWithHarfBuzz(string text, int pixelSize)
    {
        using var blob = HB.Blob.FromFile(FontPath);
        using var face = new HB.Face(blob, 0);
        using var font = new HB.Font(face);
        font.SetScale(pixelSize * 64, pixelSize * 64);
        using var buffer = new HB.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        HB.GlyphInfo[] infos = buffer.GlyphInfos;
        HB.GlyphPosition[] glyphs = buffer.GlyphPositions;
        var positions = new SKPoint[infos.Length];
        float pen = 40f;
        for (int i = 0; i < infos.Length; i++)
        {
            positions[i] = new SKPoint(pen + (glyphs[i].XOffset / 64f), 100f - (glyphs[i].YOffset / 64f));
            pen += MathF.Round(glyphs[i].XAdvance / 64f);
        }

        return ([.. infos.Select(g => (ushort)g.Codepoint)], positions);
    }

    /// <summary>HarfBuzz's glyphs drawn straight by the rasteriser, dark on white like the label.</summary>
    private static float[] ReferenceColumns(ushort[] ids, SKPoint[] positions, int pixelSize)
    {
        using var bitmap = new SKBitmap(1000, 160);
        using var canvas = new SKCanvas(bitmap);
        using var typeface = SKTypeface.FromFile(FontPath);
        using var font = new SKFont(typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false };
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var builder = new SKTextBlobBuilder();
        SKPositionedRunBuffer run = builder.AllocatePositionedRun(font, ids.Length);
        run.SetGlyphs(ids);
        run.SetPositions(positions);
        using SKTextBlob blob = builder.Build()!;
        canvas.Clear(SKColors.White);
        canvas.DrawText(blob, 0f, 0f, paint);
        var columns = new float[bitmap.Width];
        for (int x = 0; x < bitmap.Width; x++)
        {
            for (int y = 0; y < bitmap.Height; y++)
            {
                columns[x] += 1f - (bitmap.GetPixel(x, y).Red / 255f);
            }
        }

        return columns;
    }

    /// <summary>Ink per column of a band of the screenshot (rows counted from the bottom), as darkness against the page.</summary>
    private static float[] Columns(Texture shot, int x0, int y0, int width, int height)
    {
        Color4 page = shot.GetPixel(2, y0 + 2);
        var columns = new float[width];
        for (int x = 0; x < width; x++)
        {
            for (int y = y0; y < y0 + height; y++)
            {
                columns[x] += MathF.Max(0f, page.R - shot.GetPixel(x0 + x, y).R) / MathF.Max(0.01f, page.R - PixelScene.ink.R);
            }
        }

        return columns;
    }

    private static float[] Trim(float[] columns)
    {
        int first = Array.FindIndex(columns, c => c > 0.05f), last = Array.FindLastIndex(columns, c => c > 0.05f);
        return first < 0 ? [] : columns[first..(last + 1)];
    }

    /// <summary>
    /// Summed column differences of the two profiles, each scaled to the same total ink (blending on screen and in
    /// the rasteriser differ in weight, not in shape), at the best shift of up to two columns.
    /// </summary>
    private static double ProfileDifference(float[] a, float[] b)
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
}
