using System.Numerics;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// A name in letters the shipped font lacks, on screen: drawn with the glyphs of the installed font that has them,
/// as HarfBuzz shapes them in it, where the shipped font alone draws its empty boxes; beside Latin letters on one line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FallbackTextPixelTests(WindowFixture fixture)
{
    private const string Name = "王小明";
    private const int PixelSize = 64;

    [CoveringFontFact(Name, NeedsWindow = true)]
    public void A_cjk_name_is_drawn_with_an_installed_fonts_glyphs_not_the_shipped_fonts_boxes()
    {
        using Font font = Font.FromFile(Path.Combine(Kestrane.Desktop.Scenes.Fonts.Folder, "DejaVuSans.ttf"));
        using var fallback = new FontFallback();
        font.Fallback = fallback;
        var scene = new PixelScene(fixture);
        scene.AddLabel(scene.Element("Fallback", new Vector2(540f, 1500f), new Vector2(1000f, 160f)), Name, PixelSize, PixelScene.ink).Font = font;
        scene.AddLabel(scene.Element("Boxes", new Vector2(540f, 1200f), new Vector2(1000f, 160f)), Name, PixelSize, PixelScene.ink);
        scene.AddLabel(scene.Element("Mixed", new Vector2(540f, 900f), new Vector2(1000f, 160f)), "Anna " + Name, PixelSize, PixelScene.ink).Font = font;
        scene.AddLabel(scene.Element("Latin", new Vector2(540f, 600f), new Vector2(1000f, 160f)), "Anna", PixelSize, PixelScene.ink).Font = font;
        using Texture shot = scene.Shoot();
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, "fallback-cjk.png"), TextureCodec.EncodePng(shot));

        int size = (int)MathF.Round(PixelSize * shot.Height / 1920f);
        float[] expected = InkProfile.Reference(fallback.FileFor(Name[0], bold: false)!.Value, Name, size);
        float[] drawn = Band(shot, 1500f), boxes = Band(shot, 1200f), mixed = Band(shot, 900f), latin = Band(shot, 600f);

        Assert.InRange(drawn.Length, expected.Length - 2, expected.Length + 2);
        Assert.True(InkProfile.Difference(drawn, expected) < 0.08, $"ink per column differs from the installed font's by {InkProfile.Difference(drawn, expected):P1}");
        Assert.True(InkProfile.Difference(boxes, expected) > 0.2, "the shipped font alone draws the name as it is drawn with the fallback");
        // On one line the name follows the Latin word at the Latin word's advance plus the space's.
        Assert.True(InkProfile.Difference(mixed[..latin.Length], latin) < 0.08, "the Latin word is not at the line's left");
        Assert.True(InkProfile.Difference(mixed[^drawn.Length..], drawn) < 0.08, "the name is not at the line's right");
    }

    /// <summary>The ink of the 160-unit-high row centred at canvas height <paramref name="centre"/>.</summary>
    private static float[] Band(Texture shot, float centre)
    {
        float scale = shot.Height / 1920f;
        return InkProfile.Columns(shot, 0, (int)((centre - 70f) * scale), shot.Width, (int)(140f * scale), PixelScene.ink);
    }
}
