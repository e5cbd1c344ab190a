/*
 * Renders labels through PixelScene and reduces each row of the screenshot to a trimmed ink
 * profile with Band. The single word is compared with a profile that InkProfile draws from
 * HarfBuzz's own output, while the mixed line is compared with its parts drawn alone in the same
 * screenshot. Label heights are canvas units out of 1920, so both Band and the reference size
 * scale by the screenshot's height.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// Arabic on screen: a word is drawn with the glyphs and positions HarfBuzz gives for it (joined forms, not
/// isolated letters), and a line mixing Arabic and a number shows the number on the left, its digits in order.
/// Compared by ink per column (<see cref="InkProfile"/>).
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
        float[] drawn = Band(shot, 1500f);

        // The label's size is in canvas units, so a screenshot 960 high needs a reference drawn at
        // 32 pixels.
        int size = (int)MathF.Round(PixelSize * shot.Height / 1920f);
        ushort[] ids = ShapeWithHarfBuzz(Word, size);
        float[] expected = InkProfile.Reference(new FontFile(FontPath), Word, size);

        using var typeface = SKTypeface.FromFile(FontPath);
        using var plain = new SKFont(typeface, size);
        ushort[] isolated = [.. Word.Select(c => plain.GetGlyph(c))];
        // HarfBuzz returns right-to-left text in visual order, so the letters are reversed first;
        // otherwise the order alone would make the lists differ.
        Assert.NotEqual(isolated.Reverse(), ids); // joined forms, not the letters' own glyphs
        Assert.InRange(drawn.Length, expected.Length - 2, expected.Length + 2);
        // Difference runs from 0 for equal profiles to 1 for ink in wholly different columns.
        Assert.True(InkProfile.Difference(drawn, expected) < 0.08, $"ink per column differs by {InkProfile.Difference(drawn, expected):P1}");
    }

    [WindowFact]
    public void A_line_of_arabic_and_a_number_shows_the_number_on_the_left_with_its_digits_in_order()
    {
        var scene = new PixelScene(fixture);
        // The number comes last in the string, so finding it on the left proves the line was
        // reordered for display.
        scene.AddLabel(scene.Element("Mixed", new Vector2(540f, 1500f), new Vector2(1000f, 160f)), Word + " 123", PixelSize, PixelScene.ink);
        scene.AddLabel(scene.Element("Number", new Vector2(540f, 1200f), new Vector2(1000f, 160f)), "123", PixelSize, PixelScene.ink);
        scene.AddLabel(scene.Element("Word", new Vector2(540f, 900f), new Vector2(1000f, 160f)), Word, PixelSize, PixelScene.ink);
        using Texture shot = scene.Shoot();
        float[] mixed = Band(shot, 1500f);
        float[] number = Band(shot, 1200f);
        float[] word = Band(shot, 900f);

        // Profiles are trimmed of empty columns, so the line's first columns are the number's;
        // reversed digits would give another profile.
        Assert.True(InkProfile.Difference(mixed[..number.Length], number) < 0.08, "the number is not at the line's left, in reading order");
        Assert.True(InkProfile.Difference(mixed[^word.Length..], word) < 0.08, "the Arabic word is not at the line's right");
    }

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

    /// <summary>The ink of the 160-unit-high row centred at canvas height <paramref name="centre"/>.</summary>
    private static float[] Band(Texture shot, float centre)
    {
        float scale = shot.Height / 1920f;
        // Takes 70 units either side of the centre: at height 960, centre 1500 gives rows 715 to
        // 784 from the bottom.
        return InkProfile.Columns(shot, 0, (int)((centre - 70f) * scale), shot.Width, (int)(140f * scale), PixelScene.ink);
    }

    private static ushort[] ShapeWithHarfBuzz(string text, int pixelSize)
    {
        using var blob = HB.Blob.FromFile(FontPath);
        using var face = new HB.Face(blob, 0);
        using var font = new HB.Font(face);
        font.SetScale(pixelSize * 64, pixelSize * 64);
        using var buffer = new HB.Buffer();
        buffer.AddUtf16(text);
        // Script and direction are guessed from the text, so this must follow AddUtf16 and precede
        // Shape.
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        // After shaping, Codepoint holds a glyph index in the font, no longer a character.
        return [.. buffer.GlyphInfos.Select(g => (ushort)g.Codepoint)];
    }
}
