using Kestrane.Assessment.Data;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Data;

/// <summary>What the registration gate accepts as a name and as an e-mail address, and what it says of the rest.</summary>
public sealed class RegexPatternTests
{
    /// <summary>Names as a European clinic's clients have them, one or more per script the shipped fonts draw, and the refusals that stay.</summary>
    public static TheoryData<string, string, string> Names => new()
    {
        { "Anna Maria", "", "" },
        { "D'Arco", "", "" },
        { "O’Brien", "", "" },                  // the typographic apostrophe
        { "Jean-Luc", "", "" },
        { "Maria D'Angelo-Rossi", "", "" },
        { "Zoë", "", "" },
        { "Niccolò", "", "" },
        { "José María", "", "" },
        { "Åsa", "", "" },
        { "Øyvind", "", "" },
        { "Çelik", "", "" },
        { "Jürgen Großmann", "", "" },
        { "Œdipe", "", "" },
        { "Łukasz", "", "" },                   // Latin Extended-A
        { "Dvořák", "", "" },
        { "Ğül", "", "" },
        { "Þór", "", "" },
        { "Ștefan", "", "" },                   // Romanian comma below
        { "Țurcanu", "", "" },
        { "Nguyễn", "", "" },                   // Vietnamese
        { "Ngô Bảo Châu", "", "" },
        { "Nguye\u0302\u0303n", "", "" },       // typed with combining marks: composed before it is judged
        { "Γιώργος", "", "" },                  // Greek
        { "Дмитрий", "", "" },                  // Cyrillic
        { "محمد", "", "" },                     // Arabic
        { "مُحَمَّد", "", "" },                     // with vowel marks
        { "عبد الله", "", "" },
        { "ليلى-حداد", "", "" },
        { "نرگس\u200Cسادات", "", "" },           // a zero-width non-joiner inside a Persian name
        { "王小明", "", "" },                     // letters no shipped font draws are still letters
        { "𠮷田", "", "" },                       // a letter beyond the first plane
        { "Anna 😀", "entry.name.character", "😀" }, // and a symbol there is no letter
        { "Anna2", "entry.name.character", "2" },
        { "ليلى٣", "entry.name.character", "٣" },  // an Arabic-Indic digit
        { "ليلى،", "entry.name.character", "،" },  // the Arabic comma
        { "Anna.", "entry.name.character", "." },
        { "Anna_Maria", "entry.name.character", "_" },
        { "Anna@", "entry.name.character", "@" },
        { "Anna\u200BMaria", "entry.name.character", "U+200B" }, // a zero-width space: other format characters stay refused
        { "Anna\nMaria", "entry.name.character", "U+000A" },
        { "Anna\u00A0Maria", "entry.name.character", "U+00A0" }, // only the plain space joins words
        { "\u200CAnna", "entry.name.join", "" },  // a joiner only inside a word
        { "D'", "entry.name.join", "" },          // an apostrophe or hyphen joins two words
        { "-Anna", "entry.name.join", "" },
        { "Anna--Maria", "entry.name.join", "" },
        { "Anna - Maria", "entry.name.join", "" },
        { "D''Arco", "entry.name.join", "" },
        { "", "entry.required", "" },
    };

    /// <summary>Addresses: the ones a clinic's clients use, and the refusals that stay, each with what its hint says.</summary>
    public static TheoryData<string, string, string> Addresses => new()
    {
        { "mario.rossi@clinic.it", "", "" },
        { "m@clinic.it", "", "" },
        { "anna@studio.online", "", "" },       // top-level names of any length
        { "anna@clinic.health", "", "" },
        { "anna@example.museum", "", "" },
        { "anna@example.travel", "", "" },
        { "anna@x.de", "", "" },                // one-letter labels
        { "a@b.co", "", "" },
        { "anna+tag@gmail.com", "", "" },       // plus addressing
        { "o'brien@example.ie", "", "" },       // an apostrophe before the @
        { "!#$%&'*+/=?^_`{|}~-@example.com", "", "" },
        { "anna@ñandú.es", "", "" },            // a domain in other letters, mapped to ASCII
        { "anna@клиника.рф", "", "" },          // a top-level name in other letters ("xn--" once mapped)
        { "anna@mail.clinic-rossi.it", "", "" },
        { "anna rossi@clinic.it", "entry.mail.space", "" },
        { "anna@clinic .it", "entry.mail.space", "" },
        { "annaclinic.it", "entry.mail.noAt", "" },
        { "anna@@clinic.it", "entry.mail.manyAt", "" },
        { "anna@rossi@clinic.it", "entry.mail.manyAt", "" },
        { "@clinic.it", "entry.mail.nothingBeforeAt", "" },
        { "anna@", "entry.mail.nothingAfterAt", "" },
        { "anna@clinic", "entry.mail.noDot", "" },
        { "anna(rossi)@clinic.it", "entry.mail.localCharacter", "(" },
        { "josé@clinic.it", "entry.mail.localCharacter", "é" }, // the part before the @ is ASCII, as a web form's address field takes it
        { "anna@clinic_rossi.it", "entry.mail.domainCharacter", "_" },
        { "anna@-clinic.it", "entry.mail.domain", "" },
        { "anna@clinic-.it", "entry.mail.domain", "" },
        { "anna@clinic..it", "entry.mail.domain", "" },
        { "anna@clinic.it.", "entry.mail.domain", "" },
        { "anna@" + new string('a', 64) + ".it", "entry.mail.domain", "" },
        { "anna@clinic.i", "entry.mail.ending", "" },
        { "anna@clinic.c0m", "entry.mail.ending", "" },
        { "anna@10.0.0.255", "entry.mail.ending", "" },
        { new string('a', 201) + "@" + new string('b', 50) + ".it", "entry.mail.tooLong", "" },
        { "", "entry.required", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_words_of_letters_of_any_script_joined_by_a_space_an_apostrophe_or_a_hyphen(string typed, string term, string detail) =>
        Assert.Equal(new EntryProblem(term, detail), EntryRules.Check(InputContentType.Name, EntryRules.Prepare(typed)));

    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_pattern_agrees_with_the_name_rule_on_the_first_planes_letters(string typed, string term, string detail)
    {
        _ = detail;
        string prepared = EntryRules.Prepare(typed);
        if (prepared.Any(char.IsSurrogate))
        {
            return; // letters beyond the first plane: only the rule reads them
        }

        Assert.Equal(term.Length == 0, RegexPattern.IsMatch(RegexPattern.TextPattern, prepared));
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_is_one_at_between_a_web_forms_local_part_and_a_domain_of_two_labels_or_more(string typed, string term, string detail) =>
        Assert.Equal(new EntryProblem(term, detail), EntryRules.Check(InputContentType.EmailAddress, EntryRules.Prepare(typed)));

    [Theory]
    [InlineData("  Nguye\u0302\u0303n \n", "Nguyễn")] // trimmed, then composed
    [InlineData("Zoe\u0308", "Zoë")]
    [InlineData("Anna", "Anna")]
    public void A_value_is_prepared_trimmed_and_composed(string typed, string prepared) =>
        Assert.Equal(prepared, EntryRules.Prepare(typed));

    [Fact]
    public void A_lone_surrogate_cannot_be_composed_so_it_is_kept_and_refused_as_a_character()
    {
        Assert.Equal("Anna\uD800", EntryRules.Prepare(" Anna\uD800 "));
        Assert.Equal("entry.name.character", EntryRules.CheckName(EntryRules.Prepare("Anna\uD800")).TermKey);
        Assert.Equal("entry.mail.localCharacter", EntryRules.CheckMail(EntryRules.Prepare("anna\uD800@clinic.it")).TermKey);
    }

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

    [Theory]
    [InlineData("Mario\n")]   // the end anchors the whole text
    [InlineData(" Anna")]     // surrounding spaces are trimmed before the match, not by it
    public void The_name_pattern_anchors_the_whole_text(string text) => Assert.False(RegexPattern.IsMatch(RegexPattern.TextPattern, text));

    [Fact]
    public void The_empty_pattern_matches_everything() => Assert.True(RegexPattern.IsMatch(RegexPattern.EmptyPattern, "any \n text"));

    [Fact]
    public void A_missing_pattern_or_text_is_an_argument_error()
    {
        Assert.Throws<ArgumentNullException>("pattern", () => RegexPattern.IsMatch(null!, "Anna"));
        Assert.Throws<ArgumentNullException>("text", () => RegexPattern.IsMatch(RegexPattern.EmptyPattern, null!));
    }
}
