/*
 * Checks how a Label turns markup into shown text and links, and how LinkIndexAt maps a screen
 * point back to a link. MakeLabel creates the label, and the hit tests run a frame before they
 * read its world rect and layout. ScreenOfCharacter goes the opposite way to the hit test, from a
 * character index to a point, so the two check each other. Character indexes count the shown text,
 * without its tags.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Text;

public sealed class LabelLinkTests
{
    [Theory]
    [InlineData("I accept the <link=privacy>privacy notice</link>.", "I accept the privacy notice.", "privacy", 13, 14)]
    [InlineData("<b>Bold</b> and <color=#A04850>red</color> <link=\"a b\">x</link>", "Bold and red x", "a b", 13, 1)]
    [InlineData("a < b <i>not a tag</i> <link=end>open", "a < b <i>not a tag</i> open", "end", 23, 4)]
    public void Tags_style_the_text_and_links_keep_their_place(string markup, string shown, string id, int start, int length)
    {
        Label label = MakeLabel(new UiScene(), markup);

        Assert.Equal(shown, label.ShownText);
        Assert.Equal(new LabelLink(id, start, length), label.Links[^1]);
    }

    [Fact]
    public void Rich_text_off_shows_the_tags_as_typed()
    {
        Label label = MakeLabel(new UiScene(), "<b>x</b>");
        // The switch comes after the text was set, so the label has to read the same source again
        // without being given new text.
        label.RichText = false;

        Assert.Equal("<b>x</b>", label.ShownText);
        Assert.Empty(label.Links);
    }

    [Fact]
    public void The_hit_test_answers_the_link_under_the_point_or_minus_one()
    {
        var scene = new UiScene();
        Label label = MakeLabel(scene, "Read the <link=terms>terms</link> and the <link=privacy>privacy notice</link> of this app, please.");
        // The narrower rect makes the text wrap, so the second link is tested on a later line; the
        // last assertion guards that condition.
        label.RectTransform.SizeDelta = new Vector2(600f, 300f);
        scene.Runtime.RunFrame();
        TextLayout layout = label.Layout;

        // The points are one character inside the first link, the last character of the second, a
        // plain character in "Read", and a corner of the rect away from both links.
        Assert.Equal(0, label.LinkIndexAt(ScreenOfCharacter(label, label.Links[0].Start + 1)));
        Assert.Equal(1, label.LinkIndexAt(ScreenOfCharacter(label, label.Links[1].Start + label.Links[1].Length - 1)));
        Assert.Equal(-1, label.LinkIndexAt(ScreenOfCharacter(label, 2)));
        Assert.Equal(-1, label.LinkIndexAt(label.RectTransform.WorldRect.Min + new Vector2(1f, 1f)));
        Assert.True(layout.Lines.Count > 1, "the second link wraps onto another line than the first");
    }

    [Fact]
    public void The_hit_test_follows_centred_text()
    {
        var scene = new UiScene();
        Label label = MakeLabel(scene, "Read the <link=terms>terms</link>");
        label.HorizontalAlignment = HorizontalAlignment.Center;
        scene.Runtime.RunFrame();
        TextLayout layout = label.Layout;
        Rect world = label.RectTransform.WorldRect;
        // PenX counts from the start of the line, so the blank space that centring leaves before
        // the line has to be added. A hit test that ignored the alignment would look too far right
        // in the text.
        float lineLeft = world.X + layout.LineOffset(0, world.Width, HorizontalAlignment.Center);
        // World y grows upwards, so going 0.6 of the ascent down from the top edge lands within
        // the letters of the first line.
        float y = world.YMax - (layout.Face!.Ascent * 0.6f);
        int inLink = label.Links[0].Start + 1;

        Assert.Equal(0, label.LinkIndexAt(new Vector2(lineLeft + layout.PenX(inLink) + (layout.Advance(inLink) * 0.5f), y)));
        Assert.Equal(-1, label.LinkIndexAt(new Vector2(lineLeft + layout.PenX(1), y)));
    }

    [Fact]
    public void Bold_text_is_measured_with_the_bold_face()
    {
        var scene = new UiScene();
        Label regular = MakeLabel(scene, "Wide words");
        Label bold = MakeLabel(scene, "<b>Wide words</b>");
        // Both labels show the same words at the same size, so only the face can make the widths
        // differ.
        bold.BoldFont = TestFonts.Bold;

        Assert.True(bold.PreferredWidth > regular.PreferredWidth);
        Assert.True(bold.Layout.HasBold);
    }

    /// <summary>The screen point in the middle of a character's box.</summary>
    private static Vector2 ScreenOfCharacter(Label label, int index)
    {
        TextLayout layout = label.Layout;
        int line = 0;
        while (line + 1 < layout.Lines.Count && layout.Lines[line + 1].Start <= index)
        {
            line++;
        }

        Rect world = label.RectTransform.WorldRect;
        // Half the advance moves the point from the character's left edge to its middle. No line
        // offset is added, so this holds only for text aligned to the left; the centred test works
        // out its own point.
        float x = world.X + layout.PenX(index) + (layout.Advance(index) * 0.5f);
        float y = world.YMax - (line * layout.LineHeight) - (layout.Face!.Ascent * 0.6f);
        return new Vector2(x, y);
    }

    private static Label MakeLabel(UiScene scene, string text)
    {
        SceneObject element = scene.Element("Label", new Vector2(540f, 960f), new Vector2(1000f, 200f));
        return element.AddComponent<Label>(l =>
        {
            l.Font = TestFonts.Regular;
            l.Text = text;
        });
    }
}
