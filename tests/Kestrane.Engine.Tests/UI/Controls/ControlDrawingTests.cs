/*
 * Drives controls through scripted keys and pointer input, then inspects the draw calls of a frame
 * to check where and in which colour things appear. Scripts hold quoted text to type and key names
 * to press, separated by '|', and a field must be selected before they run. A draw is picked out
 * by its colour, and by having no texture where glyphs could share that colour. Controls are
 * placed in canvas units but draws are measured in pixels, so expected rectangles are multiplied
 * by the canvas's scale factor. Expected text positions come from the field's own TextLayout, so
 * they do not depend on fixed glyph widths.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.Tests.UI.Controls;

/// <summary>Where and in what colour controls draw, read from the draw calls that reach the backend.</summary>
public sealed class ControlDrawingTests
{
    /// <summary>
    /// In canvas units; at half scale this is the pixel (270, 600).
    /// </summary>
    private static readonly Vector2 center = new(540f, 1200f);

    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Theory]
    [InlineData("\"abcdefgh\"|Shift+Left|Shift+Left|Shift+Left", HorizontalAlignment.Left, 800f, 5, 8, false)]
    [InlineData("\"abcdefgh\"|Home|Shift+Right|Shift+Right", HorizontalAlignment.Left, 800f, 0, 2, false)]
    [InlineData("\"abcdefgh\"|Shift+Left|Shift+Left|Shift+Left", HorizontalAlignment.Center, 800f, 5, 8, false)]
    [InlineData("\"abcdefgh\"|Left|Shift+Left", HorizontalAlignment.Right, 800f, 6, 7, true)]
    [InlineData("\"a rather long line of text for a small field\"|Shift+Left", HorizontalAlignment.Left, 300f, 43, 44, true)]
    public void The_selection_and_the_caret_are_drawn_over_the_characters_they_cover(
        string script, HorizontalAlignment alignment, float width, int start, int end, bool scrolled)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", center, width: width);
        // Set before the frame below, so the field is laid out with this alignment before any
        // typing.
        field.TextLabel!.HorizontalAlignment = alignment;
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        // Typing leaves the caret at the end, 8 for "abcdefgh". Three Shift+Left then move it to 5
        // while the other end stays at 8, and Left followed by Shift+Left selects 6 to 7.
        form.Run(script);

        List<DrawLog.Draw> drawn = form.Ui.DrawFrame();

        // The text box: the field less 24 units each side and 8 above and below, at the canvas's half scale.
        float scale = form.Ui.Canvas.ScaleFactor;
        var box = new Rect((center.X - (width * 0.5f) + 24f) * scale, (center.Y - 52f) * scale, (width - 48f) * scale, 104f * scale);
        TextLayout layout = field.TextLabel.Layout;
        // LineOffset places the line for its alignment. The scroll offset is in canvas units and
        // negative once the text has moved left, so it is scaled before it is added.
        float left = box.X + layout.LineOffset(0, box.Width, alignment) + (field.TextLabel.ScrollOffset.X * scale);
        // Y grows upwards here, so the text's top is measured down from the upper edge of the box.
        float top = box.YMax - layout.TopOffset(box.Height, VerticalAlignment.Middle);
        DrawLog.Draw selection = Assert.Single(drawn, d => d.Color == field.SelectionColor);
        Near(new Rect(left + layout.PenX(start), top - layout.Height, layout.PenX(end) - layout.PenX(start), layout.Height), selection.Pixels);
        DrawLog.Draw caret = Assert.Single(drawn, d => d.Color == field.CaretColor && d.Texture is null);
        float caretWidth = field.CaretWidth * scale;
        // The caret is centred on the pen position, so half its width lies on either side.
        Near(new Rect(left + layout.PenX(field.CaretPosition) - (caretWidth * 0.5f), top - layout.Height, caretWidth, layout.Height), caret.Pixels);
        Assert.InRange(caret.Pixels.X, box.X - caretWidth, box.XMax);
        // Text that fits scrolls only to show a caret at the right edge (by the caret's width).
        Assert.Equal(scrolled, field.TextLabel.ScrollOffset.X < 0f);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("text")]
    [InlineData("click")]
    [InlineData("drag")]
    [InlineData("select")]
    [InlineData("code")]
    public void Any_action_in_the_field_shows_the_caret_at_once(string action)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", center);
        field.Text = "abcdef";
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        form.Ui.Runtime.RunFrames(11); // 0.55 s idle: the caret's off half
        bool CaretShown() => form.Ui.DrawFrame().Any(d => d.Color == field.CaretColor && d.Texture is null);
        // Shows that the caret really is hidden before the action. Otherwise the final check would
        // pass without the action doing anything.
        Assert.False(CaretShown());

        switch (action)
        {
            case "key":
                form.Run("Left");
                break;
            case "text":
                form.Run("\"x\"");
                break;
            case "click":
                form.Ui.Input.Press(form.Ui.Screen(center));
                form.Ui.Runtime.RunFrame();
                break;
            case "drag":
                form.Ui.Input.Press(form.Ui.Screen(center));
                // The press itself shows the caret. Holding still for 11 frames hides it again, so
                // what follows can be credited to the drag alone.
                form.Ui.Runtime.RunFrames(11);
                form.Ui.Input.MoveTo(form.Ui.Screen(center + new Vector2(100f, 0f)));
                form.Ui.Runtime.RunFrame();
                break;
            case "code":
                field.Select(1, 3);
                break;
            default:
                // Selecting the field again while it is selected might change nothing, so the
                // selection is cleared first.
                form.Events.SetSelected(null);
                form.Events.SetSelected(field.SceneObject);
                break;
        }

        Assert.True(CaretShown());
    }

    [Fact]
    public void A_selection_across_a_change_of_direction_is_drawn_as_one_box_per_touching_stretch()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", center);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        // Home and six Shift+Right select the characters 0 to 5: "abc " and the first two Arabic
        // letters.
        form.Run("\"abc مرحبا\"|Home|Shift+Right|Shift+Right|Shift+Right|Shift+Right|Shift+Right|Shift+Right");

        DrawLog.Draw[] boxes = form.Ui.DrawFrame().Where(d => d.Color == field.SelectionColor).ToArray();

        // "abc " stays at the left; the first two Arabic letters sit at the right end of their run.
        TextLayout layout = field.TextLabel!.Layout;
        // The selection is one range in the text but two stretches on screen, because the Arabic
        // run is laid out from right to left and its first letters lie furthest from "abc ".
        Assert.Equal(2, boxes.Length);
        float boxLeft = (center.X - 400f + 24f) * form.Ui.Canvas.ScaleFactor;
        Assert.Equal(boxLeft, boxes[0].Pixels.X, 0.01f);
        Assert.Equal(layout.Advance(0) + layout.Advance(1) + layout.Advance(2) + layout.Advance(3), boxes[0].Pixels.Width, 0.01f);
        Assert.Equal(layout.Advance(4) + layout.Advance(5), boxes[1].Pixels.Width, 0.01f);
        Assert.Equal(boxLeft + layout.Width, boxes[1].Pixels.XMax, 0.01f);
    }

    [Theory]
    [InlineData("End")]
    [InlineData("Home")]
    public void In_right_to_left_text_longer_than_the_field_the_caret_stays_inside_the_box(string key)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", center, width: 300f);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        // End and Home put the caret at opposite ends of the line. Only one of them can be in view
        // without scrolling, so between them the cases need the scroll to follow the caret.
        form.Run("\"مرحبا بكم في هذا التطبيق الجميل جدا\"|" + key);

        DrawLog.Draw caret = Assert.Single(form.Ui.DrawFrame(), d => d.Color == field.CaretColor && d.Texture is null);

        float scale = form.Ui.Canvas.ScaleFactor;
        float boxLeft = (center.X - 150f + 24f) * scale, boxRight = (center.X + 150f - 24f) * scale;
        Assert.InRange(caret.Pixels.X, boxLeft - caret.Pixels.Width, boxRight);
        // Guards the test itself: in text that fits, the caret would be inside the box without any
        // scrolling.
        Assert.True(field.TextLabel!.PreferredWidth > 300f, "the text is longer than the field");
    }

    [Fact]
    public void The_caret_blinks_and_nothing_is_drawn_over_a_field_that_is_not_selected_or_not_interactable()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", center);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        form.Run("\"abc\"|Shift+Left");
        // Counts the caret and the selection box. Glyphs carry a texture and are left out even
        // where their colour matches.
        int Marks() => form.Ui.DrawFrame().Count(d => d.Texture is null && (d.Color == field.CaretColor || d.Color == field.SelectionColor));

        Assert.Equal(2, Marks());
        form.Ui.Runtime.RunFrames(10); // 0.55 s since the last key: the caret's off half
        // Only the caret blinks; the remaining mark is the selection.
        Assert.Equal(1, Marks());
        form.Ui.Runtime.RunFrames(10); // past 1.06 s: on again
        Assert.Equal(2, Marks());

        // The field is still selected here, so the marks vanish because of Interactable alone.
        field.Interactable = false;
        Assert.Equal(0, Marks());
        field.Interactable = true;
        form.Events.SetSelected(null);
        Assert.Equal(0, Marks());
    }

    [Fact]
    public void An_image_fills_its_rectangle_rounds_its_corners_or_fits_its_picture_inside()
    {
        var scene = new UiScene();
        Image image = scene.Element("Image", new Vector2(400f, 600f), new Vector2(200f, 100f)).AddComponent<Image>(i => i.Color = new Color4(0.2f, 0.4f, 0.6f));
        // The element spans 300 to 500 by 550 to 650 units around its centre, and half of that
        // gives these pixels.
        var pixels = new Rect(150f, 275f, 100f, 50f);
        DrawLog.Draw Only() => Assert.Single(scene.DrawFrame(), d => d.Color == image.Color);

        DrawLog.Draw plain = Only();
        Near(pixels, plain.Pixels);
        // Six vertices are the two triangles of a plain rectangle.
        Assert.Equal((6, null), (plain.Vertices, plain.Texture));

        image.CornerRadius = 20f;
        DrawLog.Draw round = Only();
        Near(pixels, round.Pixels);
        // Nine times the plain rectangle's six vertices, over the same area.
        Assert.Equal(54, round.Vertices);
        Assert.NotNull(round.Texture);

        using var tall = new Texture(10, 40);
        image.Texture = tall;
        Near(pixels, Only().Pixels); // a picture stretches unless told otherwise, and takes no round corners
        Assert.Same(tall, Only().Texture);

        image.PreserveAspect = true;
        // The 10 by 40 picture is limited by the height: 50 pixels high makes it 50 * 10 / 40 =
        // 12.5 wide, and (100 - 12.5) / 2 = 43.75 of free space on each side moves it to 193.75.
        Near(new Rect(193.75f, 275f, 12.5f, 50f), Only().Pixels);
        using var wide = new Texture(40, 10);
        image.Texture = wide;
        // The 40 by 10 picture is limited by the width instead: 100 wide makes it 25 high, with
        // 12.5 free below and above.
        Near(new Rect(150f, 287.5f, 100f, 25f), Only().Pixels);

        // The image still refers to the texture after this, so drawing has to notice that it was
        // disposed.
        wide.Dispose();
        Assert.Equal(54, Only().Vertices); // a picture gone leaves the round fill
    }

    [Fact]
    public void A_state_tint_colours_its_target_by_the_state_of_its_source()
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", new Vector2(540f, 960f), new Vector2(400f, 120f));
        Image mark = scene.Element("Mark", new Vector2(540f, 960f), new Vector2(40f, 40f), button.SceneObject).AddComponent<Image>();
        var colors = ColorStates.Default with { Normal = new Color4(0.1f, 0.2f, 0.3f), Disabled = new Color4(0.5f, 0.5f, 0.5f) };
        // Disabled before the tint exists, so the first check can tell a tint applied on enabling
        // from the normal colour.
        button.Interactable = false;
        StateTint tint = mark.SceneObject.AddComponent<StateTint>(t => (t.Source, t.Target, t.Colors) = (button, mark, colors));

        Assert.Equal(colors.Disabled, mark.Tint); // at once on enabling, before a frame runs
        button.Interactable = true;
        scene.Runtime.RunFrame();
        Assert.Equal(colors.Normal, mark.Tint);

        // Without a source the tint must leave its target alone: the button is now disabled, yet
        // the mark keeps the normal colour.
        tint.Source = null;
        button.Interactable = false;
        scene.Runtime.RunFrame();
        Assert.Equal(colors.Normal, mark.Tint);
        tint.Source = button;
        // The source is back and still disabled, so a tint that held on to its old target would
        // now show the disabled colour. The frame must also run without an exception while the
        // target is null.
        tint.Target = null;
        scene.Runtime.RunFrame();
        Assert.Equal(colors.Normal, mark.Tint);
    }
}
