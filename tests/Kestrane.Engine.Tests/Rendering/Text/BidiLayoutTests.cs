/*
 * Checks where TextLayout places characters, glyphs and carets when right-to-left and
 * left-to-right text mix. Build makes a layout with the test fonts, and Shown reads a line back in
 * the order it appears on screen. CharX gives the place of a character, while PenX gives the place
 * of the caret before an index; both take indexes into the logical text. Expected positions come
 * from measuring smaller texts, so they do not depend on fixed font widths.
 */
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Tests.Rendering.Text;

/// <summary>Right-to-left text in the layout: visual order by the bidirectional algorithm, line breaks on the logical text, carets in logical order.</summary>
public sealed class BidiLayoutTests
{
    private const string Word = "مرحبا";

    private const string Hebrew = "\u05D0\u05D1";

    /// <summary>
    /// A width of 0 turns wrapping off. The bold flags go by character index; without them no bold
    /// face is passed and the list is empty.
    /// </summary>
    private static TextLayout Build(string text, float width = 0f, bool rightToLeft = false, bool[]? bold = null)
    {
        var layout = new TextLayout();
        layout.Build(TestFonts.Regular.GetFace(24), bold is null ? null : TestFonts.Bold.GetFace(24), text, bold ?? [], width, wrap: width > 0f, 1.3f, rightToLeft);
        return layout;
    }

    private static float Measure(string text) => Build(text).Width;

    /// <summary>The characters of line 0 from left to right as shown.</summary>
    private static string Shown(TextLayout layout, int line = 0)
    {
        TextLine l = layout.Lines[line];
        // Sorts the line's characters by their x position and leaves out the spaces, so the result
        // is the visual order from the left, whatever order the text is stored in.
        return new string([.. Enumerable.Range(l.Start, l.Length).Where(i => layout.Text[i] != ' ').OrderBy(layout.CharX).Select(i => layout.Text[i])]);
    }

    /// <summary>
    /// The first strong letter sets the direction even when the box is left to right, so "123"
    /// after an Arabic word is shown to its left. In a right-to-left box the spaced slash of "1 /
    /// 2" takes the box's direction, which puts the 2 on the left. In "Anna 12" the number follows
    /// a Latin letter and stays in its run.
    /// </summary>
    [Theory]
    [InlineData("مرحبا 123", false, "123ابحرم")]
    [InlineData("Anna مرحبا", false, "Annaابحرم")]
    [InlineData("مرحبا Anna 12", false, "Anna12ابحرم")]
    [InlineData("1 / 2", true, "2/1")]
    [InlineData("2 / 3 · مرحبا", true, "ابحرم·3/2")]
    [InlineData("2 / 3 · تجاعيد ثابتة", false, "ةتباثديعاجت·3/2")]
    [InlineData("Anna 12", true, "Anna12")]
    public void A_line_shows_right_to_left_runs_reversed_and_numbers_and_latin_words_in_reading_order(string text, bool rightToLeft, string shown)
    {
        TextLayout layout = Build(text, rightToLeft: rightToLeft);

        Assert.Equal(shown, Shown(layout));
    }

    [Fact]
    public void Right_to_left_text_breaks_on_the_logical_text_and_each_line_reads_right_to_left()
    {
        string text = string.Join(' ', Enumerable.Repeat(Word, 6)) + " 42";
        // Two words and their space fit with 4 pixels to spare, which is too little for a third
        // word or for the number.
        TextLayout layout = Build(text, width: Build(Word + " " + Word).Width + 4f);

        Assert.True(layout.Lines.Count >= 3);
        Assert.Equal((Word.Length * 2) + 1, layout.Lines[0].Length); // two words; the space that broke the line belongs to neither
        string reversed = new([.. Word.Reverse()]);
        // Both words are the same, so reversing the whole line gives the reversed word twice.
        Assert.Equal(reversed + reversed, Shown(layout, 0));
        // The number has a line to itself. On a line shared with Arabic words it would be shown to
        // their left, and the joined text would not end with it.
        Assert.EndsWith("42", string.Concat(layout.Lines.Select((_, i) => Shown(layout, i))), StringComparison.Ordinal);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= layout.Width));
    }

    [Fact]
    public void Carets_follow_logical_order_through_a_right_to_left_word()
    {
        TextLayout layout = Build(Word);

        Assert.Equal(layout.Width, layout.PenX(0), 0.01f); // before the first letter: its right edge
        Assert.Equal(0f, layout.PenX(Word.Length), 0.01f); // after the last: the left end
        for (int i = 1; i <= Word.Length; i++)
        {
            // Equal positions are allowed; the rule is that the caret does not move right as the
            // index grows.
            Assert.True(layout.PenX(i) <= layout.PenX(i - 1), $"caret {i} is right of caret {i - 1}");
        }

        // Points beyond the line go to the nearer end, and in this line the left end is the caret
        // after the last letter.
        Assert.Equal(Word.Length, layout.NearestCaret(0, -5f));
        Assert.Equal(0, layout.NearestCaret(0, layout.Width + 5f));
    }

    [Fact]
    public void Each_glyph_sits_where_its_character_is_shown()
    {
        TextLayout layout = Build(Word + " 12 " + Hebrew + " Anna");

        // This text has one glyph per character, spaces included, so the totals can be compared
        // directly.
        Assert.Equal(layout.Text.Length, layout.GlyphTotal);
        Assert.All(layout.Glyphs(0).ToArray(), g => Assert.Equal(layout.CharX(g.Char), g.X, 0.01f));
        // Glyphs are stored from left to right as shown, not in text order; each one's Char leads
        // back to its place in the text.
        float[] xs = [.. layout.Glyphs(0).ToArray().Select(g => g.X)];
        Assert.Equal(xs.Order(), xs);
    }

    [Fact]
    public void Trailing_spaces_and_the_line_feed_sit_past_the_text_on_the_paragraph_side()
    {
        // Indexes: the Hebrew letters are 0 and 1, the spaces 2 and 3, the line feed 4, "ab" 5 and
        // 6, and the last spaces 7 and 8.
        TextLayout layout = Build(Hebrew + "  \nab  ");
        float space = Build(" ").PenX(1);

        // Trailing spaces do not count towards the width. On the right-to-left line they hang left
        // of zero, at -1 and -2 spaces; on the next line they follow "ab".
        Assert.Equal(Measure(Hebrew), layout.Lines[0].Width);
        Assert.Equal([-space, -2f * space], new[] { layout.CharX(2), layout.CharX(3) });
        Assert.Equal(0f, layout.CharX(4)); // the line feed, at the right-to-left line's start
        Assert.Equal(-2f * space, layout.PenX(4));
        Assert.True(layout.IsRightToLeft(4));
        Assert.False(layout.IsRightToLeft(7));
        Assert.Equal(Measure("ab"), layout.CharX(7));
        Assert.Equal(Measure("ab") + space, layout.CharX(8));
        Assert.Equal(Measure("ab") + (2f * space), layout.PenX(9));

        // A right-to-left word at a line's end: the caret after it is at its left edge.
        TextLayout mixed = Build("ab " + Hebrew);
        Assert.Equal(Build("ab ").PenX(3), mixed.PenX(5));
        Assert.Equal(mixed.CharX(4), mixed.PenX(5));

        // Without a strong letter a left-to-right box reads left to right, whatever controls the text holds.
        TextLayout control = Build("\u202A12 ");
        Assert.False(control.IsRightToLeft(3));

        // An empty paragraph in a right-to-left box reads right to left too.
        TextLayout box = Build("\n" + Hebrew, rightToLeft: true);
        Assert.True(box.IsRightToLeft(0));
        Assert.Equal(2, box.Lines.Count);
    }

    [Fact]
    public void Bold_and_regular_runs_of_one_right_to_left_line_swap_sides_and_the_next_line_keeps_its_own_order()
    {
        string text = Hebrew + " " + Hebrew + "\nab cd";
        // The flags stop at index 7 although the text has 11 characters: a list shorter than the
        // text is accepted.
        bool[] bold = [true, true, false, false, false, false, true, true];

        TextLayout layout = Build(text, bold: bold);

        Assert.True(layout.CharX(0) > layout.CharX(3), "the first (bold) word is shown right of the second");
        Assert.True(layout.CharX(6) < layout.CharX(9), "the left-to-right line reads left to right");
        // Index 6 is the "a" after the line feed, which must start its line at zero and not carry
        // over the reversed order above.
        Assert.Equal(0f, layout.CharX(6));
    }

    [Fact]
    public void A_text_laid_out_again_in_latin_forgets_the_right_to_left_levels()
    {
        TextLayout layout = Build(Hebrew + Hebrew);
        Assert.True(layout.IsRightToLeft(0));

        // Reuses the same layout with a text of the same length, so levels left from the Hebrew
        // would cover exactly these four characters.
        layout.Build(TestFonts.Regular.GetFace(24), "abcd", 0f, wrap: false, lineSpacing: 1.3f);

        Assert.All(Enumerable.Range(0, 4), i => Assert.False(layout.IsRightToLeft(i)));
        Assert.Equal([0f, Measure("a")], new[] { layout.CharX(0), layout.CharX(1) });
    }

    /// <summary>
    /// The letters include the first code points of their ranges, so a bound that is off by one
    /// would show. The override is an invisible control, so its row checks index 2, the digit that
    /// follows it.
    /// </summary>
    [Theory]
    [InlineData("\u0590", 1)]
    [InlineData("\u05D0", 1)]
    [InlineData("\u08A0", 1)]
    [InlineData("\uFB1D", 1)]
    [InlineData("\uFE70", 1)]
    [InlineData("\uFEFC", 1)]
    [InlineData("\u200F", 1)]
    [InlineData("\u202E", 2)]
    public void A_right_to_left_letter_or_override_turns_a_left_to_right_box_right_to_left_where_it_stands(string mark, int index)
    {
        TextLayout layout = Build("a" + mark + "12");

        Assert.True(layout.IsRightToLeft(index));
        Assert.False(layout.IsRightToLeft(0));
    }
}
