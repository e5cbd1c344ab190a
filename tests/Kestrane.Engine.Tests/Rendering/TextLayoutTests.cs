/*
 * Checks how text is broken into lines, how faces and their rasterised glyphs are reused, and when
 * a label rebuilds its layout. The first two tests drive TextLayout directly with faces from
 * TestFonts. The last runs a whole UI scene and watches the layout's BuildCount, so frames must
 * run between a change and its check.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.UI;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Cuts each line out of the text by its start and length. Trailing spaces are trimmed so that
    /// a space kept at a wrap does not affect the comparison.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => layout.Text.Substring(l.Start, l.Length).TrimEnd(' ')).ToArray();

    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("one two three", 130f, new[] { "one two", "three" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("abcdefghijklmnop", 100f, new[] { "abcdefg", "hijklmno", "p" })]
    public void Text_wraps_at_spaces_newlines_and_inside_overlong_words(string text, float width, string[] expected)
    {
        FontFace face = TestFonts.Regular.GetFace(24);
        var layout = new TextLayout();

        layout.Build(face, text, width, wrap: true, lineSpacing: 1.3f);

        Assert.Equal(expected.Length, layout.Lines.Count);
        Assert.Equal(expected[0], Lines(layout)[0]);
        // A line may exceed the width only when there is no limit (a width of 0) or when it holds
        // a single character, which cannot be broken further.
        Assert.All(layout.Lines, line => Assert.True(width <= 0f || line.Width <= width || line.Length == 1));
    }

    [Fact]
    public void Each_pixel_size_gets_its_own_face_and_each_glyph_is_rasterised_once_by_id()
    {
        FontFace small = TestFonts.Regular.GetFace(14);
        FontFace large = TestFonts.Regular.GetFace(64);
        var layout = new TextLayout();

        Assert.Same(small, TestFonts.Regular.GetFace(14));
        Assert.Equal(14, small.PixelSize);
        layout.Build(small, "W", 0f, wrap: false, lineSpacing: 1.3f);
        float smallW = layout.Width;
        layout.Build(large, "W", 0f, wrap: false, lineSpacing: 1.3f);
        // 64 / 14 is about 4.6, so a factor of 4 leaves room for rounding of the widths.
        Assert.True(layout.Width > 4 * smallW);

        var drawn = new DrawContext(new HeadlessRenderBackend(400, 40));
        layout.Build(small, "éñßÿĀŁőž\u2019\u20AC", 0f, wrap: false, lineSpacing: 1.3f);
        drawn.DrawText(Matrix4x4.Identity, new Rect(0f, 0f, 400f, 40f), layout, HorizontalAlignment.Left, VerticalAlignment.Top, Color4.White);
        // Read after the first draw, so the count includes glyphs rasterised while drawing. The
        // second text uses only letters already seen and must add none.
        int glyphs = small.GlyphCount;
        layout.Build(small, "ñéñé", 0f, wrap: false, lineSpacing: 1.3f);
        drawn.DrawText(Matrix4x4.Identity, new Rect(0f, 0f, 400f, 40f), layout, HorizontalAlignment.Left, VerticalAlignment.Top, Color4.White);
        Assert.Equal(glyphs, small.GlyphCount);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_its_text_size_or_width_changes()
    {
        var scene = new UiScene();
        SceneObject element = scene.Element("Label", new Vector2(540f, 960f), new Vector2(600f, 200f));
        Label label = element.AddComponent<Label>(l =>
        {
            l.Font = TestFonts.Regular;
            l.Text = "Crème brûlée";
        });
        // Lets the scene settle first, so that builds from setting it up are not counted below.
        scene.Runtime.RunFrames(3);
        int builds = label.Layout.BuildCount;

        scene.Runtime.RunFrames(5);
        Assert.Equal(builds, label.Layout.BuildCount);

        label.Text = "Łódź";
        // A frame after each change gives it a build of its own. The changes to text, font size
        // and width then add exactly three.
        scene.Runtime.RunFrame();
        label.FontSize = 48f;
        scene.Runtime.RunFrame();
        ((RectTransform)element.Transform).SizeDelta = new Vector2(300f, 200f);
        scene.Runtime.RunFrame();

        Assert.Equal(builds + 3, label.Layout.BuildCount);
        // The face is chosen in screen pixels rather than label units: in this scene a font size
        // of 48 comes out as 24 pixels.
        Assert.Equal(24, label.Layout.Face!.PixelSize);
    }
}
