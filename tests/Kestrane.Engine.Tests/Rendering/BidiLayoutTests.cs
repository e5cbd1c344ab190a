using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>Right-to-left text in the layout: visual order by the bidirectional algorithm, line breaks on the logical text, carets in logical order.</summary>
public sealed class BidiLayoutTests
{
    private const string Word = "مرحبا";

    private static TextLayout Build(string text, float width = 0f, bool rightToLeft = false)
    {
        var layout = new TextLayout();
        layout.Build(TestFonts.Regular.GetFace(24), null, text, [], width, wrap: width > 0f, 1.3f, rightToLeft);
        return layout;
    }

    /// <summary>The characters of line 0 from left to right as shown.</summary>
    private static string Shown(TextLayout layout, int line = 0)
    {
        TextLine l = layout.Lines[line];
        return new string([.. Enumerable.Range(l.Start, l.Length).Where(i => layout.Text[i] != ' ').OrderBy(layout.CharX).Select(i => layout.Text[i])]);
    }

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
        TextLayout layout = Build(text, width: Build(Word + " " + Word).Width + 4f);

        Assert.True(layout.Lines.Count >= 3);
        Assert.Equal((Word.Length * 2) + 1, layout.Lines[0].Length); // two words; the space that broke the line belongs to neither
        string reversed = new([.. Word.Reverse()]);
        Assert.Equal(reversed + reversed, Shown(layout, 0));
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
            Assert.True(layout.PenX(i) <= layout.PenX(i - 1), $"caret {i} is right of caret {i - 1}");
        }

        Assert.Equal(Word.Length, layout.NearestCaret(0, -5f));
        Assert.Equal(0, layout.NearestCaret(0, layout.Width + 5f));
    }
}
