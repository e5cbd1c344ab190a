using System.Globalization;
using System.Text;
using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Engine.Tests.Media.Gallery;

public sealed class GalleryNameTests
{
    // Each text repeats one character of several code points; every byte limit from 0 past the whole text is tried.
    [Theory]
    [InlineData("e\u0301")]                                 // e and a combining acute, as typed on some keyboards
    [InlineData("\u0645\u0651\u064E")]                      // Arabic meem with shadda and fatha
    [InlineData("\u304B\u309A")]                            // kana with a combining semi-voiced mark
    [InlineData("\u1112\u1161\u11AB")]                      // a Hangul syllable written as three jamo
    [InlineData("\U0001F1EE\U0001F1F9")]                    // a flag: two regional indicators
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467")] // a family: three people joined by zero-width joiners
    public void Text_is_shortened_to_the_most_whole_characters_that_fit(string character)
    {
        string text = "a" + string.Concat(Enumerable.Repeat(character, 5));
        int[] boundaries = [.. Boundaries(text)];

        for (int maxBytes = 0; maxBytes <= Encoding.UTF8.GetByteCount(text) + 1; maxBytes++)
        {
            string shortened = GalleryName.Shorten(text, maxBytes);

            Assert.StartsWith(shortened, text, StringComparison.Ordinal);
            Assert.Contains(shortened.Length, boundaries);
            Assert.InRange(Encoding.UTF8.GetByteCount(shortened), 0, maxBytes);
            int next = Array.Find(boundaries, b => b > shortened.Length);
            Assert.True(next == 0 || Encoding.UTF8.GetByteCount(text.AsSpan(0, next)) > maxBytes, $"One more character fits in {maxBytes} bytes.");
        }
    }

    [Fact]
    public void The_saver_cuts_a_long_name_between_letters_and_keeps_a_name_of_the_stem_limit_whole()
    {
        (string stem, _) = GalleryFileNames.FileName(string.Concat(Enumerable.Repeat("e\u0301", 150)) + ".jpg");
        string fits = new('a', GalleryName.MaxStemBytes);

        Assert.EndsWith("e\u0301", stem, StringComparison.Ordinal);
        Assert.Equal(fits, GalleryFileNames.Stem(fits, ".abcdefghi"));
    }

    private static IEnumerable<int> Boundaries(string text)
    {
        for (int at = 0; at < text.Length; at += StringInfo.GetNextTextElementLength(text.AsSpan(at)))
        {
            yield return at;
        }

        yield return text.Length;
    }
}
