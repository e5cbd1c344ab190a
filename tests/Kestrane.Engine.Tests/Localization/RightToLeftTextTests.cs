/*
 * Checks how RightToLeftText.ToVisualOrder rearranges mixed text, with and without keeping numbers
 * in reading order.
 */
using Kestrane.Engine.Localization;

namespace Kestrane.Engine.Tests.Localization;

public sealed class RightToLeftTextTests
{
    // Lower-case a-j are Hebrew letters (see Hebrew.Of); the expected text is what a left-to-right renderer must draw.
    [Theory]
    [InlineData("abc de", "ed cba")]
    [InlineData("abc 123 de", "ed 123 cba")]
    [InlineData("abc 12:30", "12:30 cba")]
    [InlineData("ab 1,5 cd", "dc 1,5 ba")]
    [InlineData("ab 25% cd", "dc 25% ba")]
    [InlineData("HELLO abc WORLD", "HELLO cba WORLD")]
    [InlineData("abc XYZ de", "ed XYZ cba")]
    [InlineData("ab XY 12 cd", "dc XY 12 ba")]
    [InlineData("ab (cd)", "(dc) ba")]
    [InlineData("ab\ncd ef", "ba\nfe dc")]
    [InlineData("ab \U0001F600 cd", "dc \U0001F600 ba")]
    public void Right_to_left_runs_are_reordered_and_numbers_keep_reading_order(string logical, string visual)
    {
        // Both sides go through Hebrew.Of, so the rows stay readable. In "ab (cd)" plain reversal
        // would give ")dc( ba", so brackets must also be mirrored. The emoji is a surrogate pair,
        // whose two halves must not be swapped.
        Assert.Equal(Hebrew.Of(visual), RightToLeftText.ToVisualOrder(Hebrew.Of(logical), keepNumbers: true));
    }

    /// <summary>
    /// Digits turn only inside right-to-left text: 12:30 after abc becomes 03:21, but 123 after
    /// HELLO belongs to the left-to-right run and stays.
    /// </summary>
    [Theory]
    [InlineData("abc 123 de", "ed 321 cba")]
    [InlineData("abc 12:30", "03:21 cba")]
    [InlineData("HELLO 123 ab", "HELLO 123 ba")]
    public void Without_keeping_numbers_digits_turn_with_the_right_to_left_text(string logical, string visual)
    {
        Assert.Equal(Hebrew.Of(visual), RightToLeftText.ToVisualOrder(Hebrew.Of(logical), keepNumbers: false));
    }

    [Fact]
    public void Text_without_right_to_left_letters_is_returned_as_it_is()
    {
        const string text = "Prezzo: 25 € (IVA inclusa)";

        // Same compares references, so an equal copy would fail.
        Assert.Same(text, RightToLeftText.ToVisualOrder(text, keepNumbers: true));
    }
}
