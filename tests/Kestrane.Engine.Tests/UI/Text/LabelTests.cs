/*
 * Checks what a Label draws, how it measures itself, which font faces it picks and that it does
 * not block clicks. AddLabel puts a label on the shared canvas, and Glyphs runs a frame and
 * returns the one draw that carries a texture. Measures are read straight after a property is set,
 * so they must be up to date without another frame. Expected pixel values rest on the canvas being
 * at half scale.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Text;

public sealed class LabelTests
{
    private readonly UiScene _scene = new();

    private Label AddLabel(string text, SceneObject? parent = null) =>
        _scene.Element("Label", new Vector2(540f, 960f), new Vector2(800f, 200f), parent).AddComponent<Label>(l => (l.Font, l.Text) = (TestFonts.Regular, text));

    /// <summary>
    /// Requires exactly one textured draw in the frame, so a label whose coloured parts were split
    /// into several draws would fail here. Each call runs a new frame.
    /// </summary>
    private DrawLog.Draw Glyphs() => Assert.Single(_scene.DrawFrame(), d => d.Texture is not null);

    [Fact]
    public void Tag_colours_are_tinted_like_the_label_and_a_scroll_offset_moves_the_glyphs()
    {
        Label label = AddLabel("plain <color=#FF0000>red</color> <color=#00FF0080>green</color>");
        label.Color = new Color4(0.2f, 0.2f, 0.2f);
        label.Tint = new Color4(0.5f, 0.5f, 0.5f);

        DrawLog.Draw glyphs = Glyphs();
        // Plain text uses the label's DrawColor. A tag colour replaces the label's Color but is
        // still multiplied by Tint: red gives 1 × 0.5 = 0.5, where taking in the 0.2 as well would
        // give 0.1. The green tag brings its own alpha.
        Assert.Equal([label.DrawColor, new Color4(0.5f, 0f, 0f), Color4.FromHex("#00FF0080") * label.Tint], glyphs.Colors);

        label.ScrollOffset = new Vector2(-40f, 0f);
        // The offset is in canvas units, so -40 units at half scale move the glyphs 20 pixels to
        // the left.
        Assert.Equal(glyphs.Pixels.X - 20f, Glyphs().Pixels.X, 0.01f);
    }

    [Fact]
    public void A_new_label_has_no_text_and_draws_nothing()
    {
        SceneObject element = _scene.Element("Label", new Vector2(540f, 960f), new Vector2(800f, 200f));
        // The font is set, so only the missing text can be the reason that no glyphs are drawn.
        Label label = element.AddComponent<Label>(l => l.Font = TestFonts.Regular);

        Assert.Equal((string.Empty, string.Empty), (label.Text, label.ShownText));
        Assert.DoesNotContain(_scene.DrawFrame(), d => d.Texture is not null);
    }

    [Fact]
    public void Switching_rich_text_reads_the_tags_again_either_way()
    {
        Label label = AddLabel("<b>x</b>");
        Assert.Equal("x", label.ShownText);

        label.RichText = false;
        Assert.Equal("<b>x</b>", label.ShownText);
        label.RichText = true;
        Assert.Equal("x", label.ShownText);
    }

    [Fact]
    public void Measures_follow_the_text_the_size_and_the_font_and_a_label_at_zero_scale_measures_nothing()
    {
        Label label = AddLabel("short");
        _scene.Runtime.RunFrame(); // the canvas takes its half scale: 72 units are 36 pixels
        float shortWidth = label.PreferredWidth;
        label.Text = "a much longer line";
        // The bounds are loose on purpose: 18 characters against 5 must more than double the
        // width, whatever the exact glyph advances are.
        Assert.True(label.PreferredWidth > 2f * shortWidth);
        float longWidth = label.PreferredWidth;
        label.FontSize = 72f;
        Assert.True(label.PreferredWidth > 1.5f * longWidth);

        label.Font = TestFonts.Bold;
        Assert.Equal(TestFonts.Bold.GetFace(36), label.Layout.Face);
        using Font withBold = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        // This font is loaded separately, so giving it a bold companion does not change the
        // TestFonts.Regular that other tests use.
        withBold.Bold = TestFonts.Bold;
        label.Font = withBold;
        Assert.Null(label.Layout.BoldFace); // no bold text: no bold face is loaded
        label.Text = "<b>bold</b>";
        Assert.Equal(TestFonts.Bold.GetFace(36), label.Layout.BoldFace);
        label.BoldFont = TestFonts.Regular; // the label's own bold face comes before the font's
        Assert.Equal(TestFonts.Regular.GetFace(36), label.Layout.BoldFace);

        SceneObject flat = _scene.Element("Flat", new Vector2(540f, 500f), new Vector2(800f, 200f));
        // The label gets the zero scale from its parent, which leaves it no pixel size to measure
        // at. The result must be plain zeros, not a failed division.
        flat.Transform.LocalScale = Vector3.Zero;
        Label hidden = AddLabel("text", flat);
        Assert.Equal((Vector2.Zero, 0f), (hidden.PreferredSize, hidden.PreferredWidth));
    }

    [Fact]
    public void Text_over_a_button_lets_the_press_through()
    {
        (Button button, _) = _scene.AddButton("Button", new Vector2(540f, 960f), new Vector2(800f, 200f));
        // The caption has the same centre and size as the button, so the click point lies inside
        // both, and the press has to pass the label to be counted.
        AddLabel("Caption");
        int clicks = 0;
        button.Clicked += () => clicks++;
        _scene.Runtime.RunFrame();

        _scene.Click(new Vector2(540f, 960f));

        Assert.Equal(1, clicks);
    }
}
