/*
 * Checks how RichTextMarkup splits a source string into plain text and a style for each shown
 * character: bold, colour index and link index. Styles flattens those into three strings of one
 * digit per character, so a whole parse can be compared at a glance. One instance may parse many
 * times, and each Parse must replace the results of the one before. Tags that are not understood
 * stay in the plain text.
 */
using System.Text;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Text;

public sealed class RichTextMarkupTests
{
    /// <summary>Per shown character: bold (1/0), colour index, link index ('-' for none).</summary>
    private static (string Bold, string Colors, string Links) Styles(RichTextMarkup markup)
    {
        var bold = new StringBuilder();
        var colors = new StringBuilder();
        var links = new StringBuilder();
        ReadOnlySpan<byte> colorOf = markup.ColorOfChar;
        for (int i = 0; i < markup.Plain.Length; i++)
        {
            bold.Append(markup.Bold[i] ? '1' : '0');
            // ColorOfChar is empty when the text has no colour tags, which counts as index 0, the
            // label's own colour; tag colours start at 1. One digit is enough while a case has
            // fewer than ten colours or links.
            colors.Append(colorOf.IsEmpty ? '0' : (char)('0' + colorOf[i]));
            int link = markup.LinkOf(i);
            links.Append(link < 0 ? '-' : (char)('0' + link));
        }

        return (bold.ToString(), colors.ToString(), links.ToString());
    }

    /// <summary>
    /// Bold nests, so it takes two closing tags to end two openings, and a stray closing tag is
    /// dropped. A closed colour returns to the one around it: r, g, r, n give 1, 2, 1, 0. Links do
    /// not nest: opening b ends a, and one closing tag leaves z without a link.
    /// </summary>
    [Theory]
    [InlineData("<b>a<b>b</b>c</b>d", "abcd", "1110", "0000", "----")]
    [InlineData("</b>a<b>b", "ab", "01", "00", "--")]
    [InlineData("<B >x</b >y", "xy", "10", "00", "--")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>n", "rgrn", "0000", "1210", "----")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>", "00000000000000000000", "00000000000000000000", "--------------------")]
    [InlineData("<color=FF0000>x", "<color=FF0000>x", "000000000000000", "000000000000000", "---------------")]
    [InlineData("<link=a>x<link=b>y</link>z", "xyz", "000", "000", "01-")]
    [InlineData("a<b", "a<b", "000", "000", "---")]
    [InlineData("<i>x</i>", "<i>x</i>", "00000000", "00000000", "--------")]
    public void Tags_mark_each_shown_character_and_anything_else_shows_as_typed(string source, string plain, string bold, string colors, string links)
    {
        var markup = new RichTextMarkup();

        markup.Parse(source, rich: true);

        Assert.Equal(plain, markup.Plain);
        Assert.Equal((bold, colors, links), Styles(markup));
        Assert.Equal(bold.Contains('1'), markup.HasBold);
    }

    [Fact]
    public void Colours_are_kept_in_order_up_to_255_and_a_link_id_may_be_quoted()
    {
        var markup = new RichTextMarkup();
        markup.Parse("<color=#FF0000>r<color=#00FF0080>g", rich: true);
        Assert.Equal([new Color4(1f, 0f, 0f), Color4.FromHex("#00FF0080")], markup.Colors);

        // Equal colours are not merged, so 256 tags ask for 256 entries. An index is a byte and 0
        // is taken, which leaves 1 to 255; the last tag finds no room and is shown as typed.
        markup.Parse(string.Concat(Enumerable.Repeat("<color=#102030>", 256)) + "x", rich: true);
        Assert.Equal(255, markup.Colors.Count);
        Assert.Equal("<color=#102030>x", markup.Plain);

        markup.Parse("<link = 'terms' >x</link>", rich: true);
        Assert.Equal([new LabelLink("terms", 0, 1)], markup.Links);
        // A new link closes the open one, giving a (0, 1) and b (1, 2). A link tag with no value
        // still makes a link, with an empty id.
        markup.Parse("<link=a>x<link=b>yy</link><link>z</link>", rich: true);
        Assert.Equal([new LabelLink("a", 0, 1), new LabelLink("b", 1, 2), new LabelLink(string.Empty, 3, 1)], markup.Links);

        // This tag is 137 characters long, more than the parser accepts, so it stays visible and
        // makes no link.
        string longTag = "<link=" + new string('a', 130) + ">";
        markup.Parse(longTag + "x", rich: true);
        Assert.Equal((longTag + "x", 0), (markup.Plain, markup.Links.Count));
    }

    [Fact]
    public void Parsing_again_forgets_the_styles_of_the_text_before()
    {
        var markup = new RichTextMarkup();
        Assert.Equal(string.Empty, markup.Plain);
        // This text is longer than the next one and uses every style, so anything left over would
        // show up in the checks below.
        markup.Parse("<b><color=#FF0000><link=a>styled text</link></color></b>", rich: true);

        markup.Parse("<b>plain", rich: false);
        Assert.Equal(("<b>plain", false), (markup.Plain, markup.HasBold));
        Assert.Equal(("00000000", "00000000", "--------"), Styles(markup));
        Assert.Empty(markup.Links);
        Assert.Empty(markup.Colors);
        // The plain text has 8 characters, so -1 and 8 lie just outside it at either end and must
        // answer "no link" without throwing.
        Assert.Equal((-1, -1), (markup.LinkOf(-1), markup.LinkOf(8)));

        markup.Parse("<b>ab</b>", rich: true);
        // The length follows the new text, 2 characters, and not the 8 of the parse before.
        Assert.Equal(2, markup.Bold.Length);
        Assert.True(markup.ColorOfChar.IsEmpty);
    }
}
