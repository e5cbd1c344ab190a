using Kestrane.Assessment.Data;

namespace Kestrane.Assessment.Tests.Data;

public sealed class RegexPatternTests
{
    [Theory]
    [InlineData("mario@ab.com", true)]
    [InlineData("mario.rossi@clinic.it", true)]
    [InlineData("m@clinic.it", true)]
    [InlineData("mario_rossi@clinic.info", true)]
    [InlineData("mario@10.0.0.255", true)]
    [InlineData("mario@a.com", false)]          // the first domain label needs two characters
    [InlineData("mario@clinic.museum", false)]  // top-level label of five letters
    [InlineData("marioclinic.it", false)]       // no at sign
    [InlineData("mario@clinic.it\n", false)]    // the end anchors the whole text
    [InlineData("jos\u0301e@clinic.it", false)] // a combining mark is not a word character
    [InlineData("joséé@clinic.it", true)]       // precomposed letters are
    [InlineData("", false)]
    public void The_email_pattern_holds_its_described_meaning(string text, bool expected) =>
        Assert.Equal(expected, RegexPattern.IsMatch(RegexPattern.EmailPattern, text));

    [Theory]
    [InlineData("MarioRossi", true)]
    [InlineData("Nicolò", true)]
    [InlineData("Zoë", true)]
    [InlineData("Anna Maria", true)]
    [InlineData("D'Arco", true)]
    [InlineData("O’Brien", true)]       // the typographic apostrophe
    [InlineData("Anna-Maria", true)]
    [InlineData("Maria D'Angelo-Rossi", true)]
    [InlineData("Jürgen Großmann", true)]     // each shipped language's letters
    [InlineData("Œdipe Français", true)]
    [InlineData("Íñigo Peña", true)]
    [InlineData("ليلى حداد", true)]
    [InlineData("عبد الله", true)]
    [InlineData("مُحَمَّد", true)]             // with vowel marks
    [InlineData("ليلى-حداد", true)]
    [InlineData("ليلى،", false)]              // the Arabic comma is no letter
    [InlineData("ليلى٣", false)]              // nor an Arabic-Indic digit
    [InlineData("D'", false)]                 // an apostrophe or hyphen joins two runs of letters
    [InlineData("-Anna", false)]
    [InlineData("Anna--Maria", false)]
    [InlineData("Anna - Maria", false)]
    [InlineData("D''Arco", false)]
    [InlineData("Anna.", false)]
    [InlineData("Anna2", false)]
    [InlineData(" Anna", false)]              // surrounding spaces are trimmed before the match
    [InlineData("", false)]
    [InlineData("Mario\n", false)]
    public void The_text_pattern_takes_letters_joined_by_spaces_apostrophes_or_hyphens(string text, bool expected) =>
        Assert.Equal(expected, RegexPattern.IsMatch(RegexPattern.TextPattern, text));

    [Theory]
    [InlineData("", true)]
    [InlineData("0123", true)]
    [InlineData("12a", false)]
    [InlineData("١٢", false)] // Arabic-Indic digits are not 0 to 9
    public void The_number_pattern_takes_ascii_digits_including_none(string text, bool expected) =>
        Assert.Equal(expected, RegexPattern.IsMatch(RegexPattern.NumberPattern, text));

    // The matchers are built once per process, so the rewrite itself is checked on its own as well.
    [Theory]
    [InlineData(@"^\w$", @"^[\p{L}\p{Nd}\p{Pc}]\z")]
    [InlineData(@"[\w-]+", @"[\p{L}\p{Nd}\p{Pc}-]+")]
    [InlineData(@"[a$]b$", @"[a$]b\z")]             // a dollar inside a class is a character
    [InlineData(@"[a]$", @"[a]\z")]                 // the class ends at its bracket
    [InlineData(@"a]$", @"a]\z")]                   // a bracket outside a class opens nothing
    [InlineData(@"[[]$", @"[[]\z")]
    [InlineData(@"\$\.\[$", @"\$\.\[\z")]        // escapes pass through unchanged
    [InlineData(@"a\", @"a\")]                     // so does a trailing backslash
    [InlineData("", "")]
    public void Word_classes_and_end_anchors_are_rewritten_for_dotnet(string pattern, string expected) =>
        Assert.Equal(expected, RegexPattern.ToDotNet(pattern));

    [Fact]
    public void The_empty_pattern_matches_everything() => Assert.True(RegexPattern.IsMatch(RegexPattern.EmptyPattern, "any \n text"));

    [Fact]
    public void A_missing_pattern_or_text_is_an_argument_error()
    {
        Assert.Throws<ArgumentNullException>("pattern", () => RegexPattern.IsMatch(null!, "Anna"));
        Assert.Throws<ArgumentNullException>("text", () => RegexPattern.IsMatch(RegexPattern.EmptyPattern, null!));
    }
}
