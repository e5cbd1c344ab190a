/*
 * Exercises LocalizationService on small CSV tables parsed in memory: matching and switching
 * languages, saving the choice, falling back for missing text and merging several tables. Most
 * tests build the service with Create, which parses the shared terms and passes the invariant
 * culture unless told otherwise, so English, the first enabled column, is current at the start.
 * The service initialises itself lazily, so a listener or LogCapture set up before the first query
 * also sees what initialisation does. Services built in one test share _store, which is how a
 * second one plays the next launch of the program.
 */
using System.Globalization;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Localization;

public sealed class LocalizationServiceTests
{
    /// <summary>
    /// A header cell holds a name, a code in square brackets and an optional disabled mark. German
    /// has texts but is disabled, which separates choosing a language from reading its cells.
    /// OnlyEnglish and Blank leave cells empty to drive the fallbacks, and the Hebrew price puts a
    /// number between two Hebrew runs, so any reordering would show.
    /// </summary>
    private static readonly string terms = $"""
        Key,English [en],Italian (Italy) [it-IT],Hebrew [he],German [de] (disabled)
        Title,Welcome,Benvenuto,{Hebrew.Of("abc")},Willkommen
        Price,Price 25 euro,Prezzo 25 euro,{Hebrew.Of("abc 25 de")},Preis 25 Euro
        OnlyEnglish,Only English,,,
        Blank,,,,
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a language saved by one case
    /// cannot reach another.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    /// <summary>
    /// With ignoreRegion a bare "Italian" or a foreign "it_CH" finds "Italian (Italy)" [it-IT];
    /// without it only the full name or the full code does. German is known only when skipDisabled
    /// is false. A region counts only with both brackets, so "Italian (Switzerland" and "Italian)"
    /// match nothing.
    /// </summary>
    [Theory]
    [InlineData("Italian (Italy)", true, true, true)]
    [InlineData("italian (italy)", true, true, true)]
    [InlineData("Italian", true, true, true)]
    [InlineData("Italian (Switzerland)", true, true, true)]
    [InlineData("Italian", false, true, false)]
    [InlineData("it-IT", false, true, true)]
    [InlineData("it", true, true, true)]
    [InlineData("it_CH", true, true, true)]
    [InlineData("it", false, true, false)]
    [InlineData("he-IL", true, true, true)]
    [InlineData("German", true, true, false)]
    [InlineData("de", true, false, true)]
    [InlineData("French", true, true, false)]
    [InlineData("", true, true, false)]
    [InlineData("Italian (Switzerland", true, true, false)]
    [InlineData("Italian)", true, true, false)]
    public void Has_language_matches_names_and_codes(string language, bool ignoreRegion, bool skipDisabled, bool known)
    {
        LocalizationService service = Create();

        Assert.Equal(known, service.HasLanguage(language, ignoreRegion, initialize: true, skipDisabled));
    }

    [Fact]
    public void Has_language_without_initialising_knows_nothing_until_the_service_is_initialised()
    {
        LocalizationService service = Create();

        // This call must come first: the later call with the default arguments initialises the
        // service, after which the same question is answered with true.
        Assert.False(service.HasLanguage("English", initialize: false));
        Assert.False(service.IsInitialized);
        Assert.True(service.HasLanguage("English"));
        Assert.True(service.IsInitialized);
        Assert.True(service.HasLanguage("English", initialize: false));
    }

    [Fact]
    public void Setting_a_language_raises_one_event_and_retranslates()
    {
        LocalizationService service = Create();
        var heard = new List<Language>();
        service.LanguageChanged += heard.Add;
        // Initialises the service with the listener already attached, so the single event expected
        // below also shows that settling on the starting language raises none.
        Assert.Equal("Welcome", service.Translate("Title"));

        Assert.True(service.TrySetLanguage("Italian"));
        // Names the language that is already current: the call succeeds, but no second event may
        // follow.
        Assert.True(service.TrySetLanguage("it-IT"));

        Assert.Equal([new Language("Italian (Italy)", "it-IT", true)], heard);
        Assert.Equal("Benvenuto", service.Translate("Title"));
        // The store gets the code of the matched column, not the name "Italian" that was passed
        // in.
        Assert.Equal("it-IT", _store.GetString(LocalizationService.LanguageStoreKey));

        Assert.True(service.TrySetLanguage("English"));
        Assert.Equal("Welcome", service.Translate("Title"));
        Assert.Equal("en", _store.GetString(LocalizationService.LanguageStoreKey));
        Assert.Equal(2, heard.Count);
    }

    [Theory]
    [InlineData("German")]
    [InlineData("French")]
    public void Unknown_or_disabled_language_changes_nothing(string language)
    {
        LocalizationService service = Create();
        int events = 0;
        service.LanguageChanged += _ => events++;

        Assert.False(service.TrySetLanguage(language));

        Assert.Equal("English", service.CurrentLanguage?.Name);
        Assert.Equal(0, events);
        // Neither the starting language nor the refused switch may write the key, because a later
        // launch would take a stored code for the user's choice.
        Assert.False(_store.HasKey(LocalizationService.LanguageStoreKey));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        LocalizationService service = Create();
        // The throwing listener is attached first on purpose: invoking the event as one delegate
        // would end at its exception, and the second listener would hear nothing.
        service.LanguageChanged += _ => throw new InvalidOperationException("listener fault");
        Language? heard = null;
        service.LanguageChanged += l => heard = l;
        // The fault is logged as an error, and an error the test has not announced makes it fail.
        ErrorWatch.Expect("listener fault");
        using var capture = LogCapture.Begin();

        service.TrySetLanguage("he");

        Assert.Equal("Hebrew", heard?.Name);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Chosen_language_is_flushed_at_once_and_kept_for_the_next_launch_over_the_system_language()
    {
        // The system language would give English, so Italian on the second launch can only come
        // from the store. The first service is dropped at once, leaving no later call that could
        // do the flushing.
        Create(CultureInfo.GetCultureInfo("en-GB")).TrySetLanguage("Italian");

        // On disk before anything else happens: a process killed now keeps the choice.
        Assert.Equal("it-IT", _store.Flushed.GetValueOrDefault(LocalizationService.LanguageStoreKey));
        LocalizationService nextLaunch = Create(CultureInfo.GetCultureInfo("en-GB"));

        Assert.Equal("Italian (Italy)", nextLaunch.CurrentLanguage?.Name);
    }

    /// <summary>
    /// The system culture is matched without regard to region, so it-CH gets the it-IT column. A
    /// disabled match does not count: de-DE ends at English, the first enabled language, just as
    /// the absent fr-FR does.
    /// </summary>
    [Theory]
    [InlineData("it-IT", "Italian (Italy)")]
    [InlineData("it-CH", "Italian (Italy)")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("de-DE", "English")]
    [InlineData("fr-FR", "English")]
    [InlineData("", "English")]
    public void First_launch_takes_the_system_language_when_the_tables_have_it(string culture, string expected)
    {
        LocalizationService service = Create(CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, service.CurrentLanguage?.Name);
        // A language taken from the system is not saved, so the next launch looks at the system
        // language again.
        Assert.False(_store.HasKey(LocalizationService.LanguageStoreKey));
    }

    /// <summary>
    /// Saved and system language differ in each row, so the expected code tells which of them won.
    /// The two are matched differently: a system it-CH would settle for it-IT, while a saved it-CH
    /// is given up and en-GB leads to English.
    /// </summary>
    [Theory]
    [InlineData("en", "it-IT", "en", false)]
    [InlineData("he", "it-IT", "he", false)]
    [InlineData("de", "it-IT", "it-IT", true)] // disabled since it was chosen
    [InlineData("it-CH", "en-GB", "en", true)] // a saved code must still be there exactly
    [InlineData("fr", "he-IL", "he", true)]
    public void A_saved_language_wins_while_it_is_still_there_and_enabled(string saved, string system, string expected, bool warned)
    {
        _store.SetString(LocalizationService.LanguageStoreKey, saved);
        using var capture = LogCapture.Begin();

        LocalizationService service = Create(CultureInfo.GetCultureInfo(system));

        // Reading CurrentLanguage makes the service settle its language, and only then is the
        // warning logged, so this check has to stand before the one on the captured lines.
        Assert.Equal(expected, service.CurrentLanguage?.Code);
        Assert.Equal(
            warned ? ["[Localization] The saved language is no longer available; the system language is used."] : Array.Empty<string>(),
            capture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    /// <summary>
    /// The returned flag tells whether the current language itself has the text, not whether
    /// something could be shown: OnlyEnglish under Italian yields "Only English" together with
    /// false.
    /// </summary>
    [Theory]
    [InlineData("Italian", "OnlyEnglish", false, "Only English", "[Localization] Term \"OnlyEnglish\" has no Italian (Italy) text; the English text is shown.")]
    [InlineData("Italian", "Blank", false, "Blank", "[Localization] Term \"Blank\" has no Italian (Italy) text; the key is shown instead.")]
    [InlineData("Italian", "NoSuchTerm", false, "NoSuchTerm", "[Localization] Unknown term \"NoSuchTerm\"; the key is shown instead.")]
    [InlineData("Italian", "Title", true, "Benvenuto", null)]
    [InlineData("English", "Title", true, "Welcome", null)]
    [InlineData("English", "Blank", false, "Blank", "[Localization] Term \"Blank\" has no English text; the key is shown instead.")]
    public void Missing_text_falls_back_to_the_first_language_then_the_key_with_one_warning(string language, string key, bool found, string expected, string? warning)
    {
        LocalizationService service = Create();
        service.TrySetLanguage(language);
        using var capture = LogCapture.Begin();

        // Asking three times shows that each answer stays the same while the warning is logged
        // only the first time.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(found, service.TryTranslate(key, out string text));
            Assert.Equal(expected, text);
        }

        Assert.Equal(warning is null ? Array.Empty<string>() : [warning], capture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    /// <summary>
    /// Unlike TrySetLanguage, this lookup wants the full name or code, so "Italian" and "it" miss
    /// the it-IT column. A miss gives an empty text rather than the key.
    /// </summary>
    [Theory]
    [InlineData("Title", "German", true, "Willkommen")] // disabled languages keep their texts
    [InlineData("Title", "de", true, "Willkommen")]
    [InlineData("Title", "it-IT", true, "Benvenuto")]
    [InlineData("Title", "Italian", false, "")] // no region-free match
    [InlineData("Title", "it", false, "")]
    [InlineData("OnlyEnglish", "Italian (Italy)", false, "")] // no fallback
    [InlineData("OnlyEnglish", "English", true, "Only English")]
    [InlineData("NoSuchTerm", "English", false, "")]
    [InlineData("Title", "French", false, "")]
    public void Get_text_gives_the_table_cell_of_an_exactly_named_language(string key, string language, bool found, string expected)
    {
        LocalizationService service = Create();
        using var capture = LogCapture.Begin();

        Assert.Equal(found, service.TryGetText(key, language, out string text));

        Assert.Equal(expected, text);
        // Misses are silent here, whereas TryTranslate warns about them.
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Tables_without_an_enabled_language_show_the_first_language_text_or_the_key()
    {
        using var capture = LogCapture.Begin();
        // One table has only a disabled language and the other has no language column at all. The
        // culture de-DE matches just the disabled column, so no language becomes current.
        var service = new LocalizationService(
            _store,
            [Parse("Key,German [de] (disabled)\nTitle,Willkommen\nBlank,\n", "a.csv"), Parse("Key\nBare\n", "b.csv")],
            CultureInfo.GetCultureInfo("de-DE"));

        Assert.Null(service.CurrentLanguage);
        Assert.False(service.IsRightToLeft);
        Assert.False(service.TryTranslate("Title", out string title));
        // With no current language the fallback still reads the first column, although it is
        // disabled. The flag stays false because this is not a translation into a current
        // language.
        Assert.Equal("Willkommen", title);
        Assert.Equal("Blank", service.Translate("Blank"));
        Assert.Equal("Bare", service.Translate("Bare"));
        Assert.False(service.TrySetLanguage("German"));
        // The lines stand in the order of the calls: the first comes from settling the language,
        // the others from the first request for each term.
        Assert.Equal(
            [
                "[Localization] No enabled language in the tables; terms show their keys.",
                "[Localization] Term \"Title\" has no no language text; the German text is shown.",
                "[Localization] Term \"Blank\" has no no language text; the key is shown instead.",
                "[Localization] Term \"Bare\" has no no language text; the key is shown instead.",
            ],
            capture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));

        // With no columns there is no first language to fall back to, so the key is the only text
        // left.
        var bare = new LocalizationService(_store, [Parse("Key\nBare\n", "bare.csv")], CultureInfo.InvariantCulture);
        Assert.Empty(bare.Languages);
        Assert.False(bare.TryTranslate("Bare", out string key));
        Assert.Equal("Bare", key);
    }

    [Fact]
    public void A_disabled_first_column_gives_way_to_the_first_enabled_language_quietly()
    {
        using var capture = LogCapture.Begin();
        // The disabled column stays in Languages, but the start skips it and takes Italian. That
        // is an ordinary choice, so no warning is due.
        var service = new LocalizationService(
            _store, [Parse("Key,German [de] (disabled),Italian [it]\nTitle,Willkommen,Benvenuto\n", "t.csv")], CultureInfo.InvariantCulture);

        Assert.Equal(["de", "it"], service.Languages.Select(l => l.Code));
        Assert.Equal("it", service.CurrentLanguage?.Code);
        Assert.Equal("Benvenuto", service.Translate("Title"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Null_arguments_are_refused()
    {
        LocalizationService service = Create();
        LocalizationTable table = Parse(terms, "terms.csv");

        // The overload with a name also checks which parameter the exception blames.
        Assert.Throws<ArgumentNullException>("store", () => new LocalizationService(null!, [table]));
        Assert.Throws<ArgumentNullException>("tables", () => new LocalizationService(_store, null!));
        Assert.Throws<ArgumentNullException>(() => service.HasLanguage(null!));
        Assert.Throws<ArgumentNullException>(() => service.TrySetLanguage(null!));
        Assert.Throws<ArgumentNullException>(() => service.TryTranslate(null!, out _));
        Assert.Throws<ArgumentNullException>(() => service.TryGetText(null!, "en", out _));
        // No column is called "fr", so the null key has to be refused before the language is
        // looked up; otherwise the call would just return false.
        Assert.Throws<ArgumentNullException>(() => service.TryGetText(null!, "fr", out _));
        Assert.Throws<ArgumentNullException>(() => service.TryGetText("Title", null!, out _));
        Assert.Throws<ArgumentNullException>("reader", () => LocalizationTable.Parse(null!, "t.csv"));
        Assert.Throws<ArgumentNullException>(() => LocalizationTable.Parse(new StringReader(terms), null!));
        Assert.Throws<ArgumentNullException>(() => table.TryGetText(null!, 0, out _));
    }

    [Fact]
    public void A_term_missing_in_two_languages_is_warned_about_once_for_each()
    {
        LocalizationService service = Create();
        using var capture = LogCapture.Begin();

        // Warnings are remembered by term and language together and outlive a switch: the return
        // to Italian adds none, which makes two for three lookups.
        service.TrySetLanguage("Italian");
        service.Translate("OnlyEnglish");
        service.TrySetLanguage("Hebrew");
        service.Translate("OnlyEnglish");
        service.TrySetLanguage("Italian");
        service.Translate("OnlyEnglish");

        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Right_to_left_translations_come_in_reading_order_and_the_language_says_it_reads_right_to_left()
    {
        Assert.True(Create(CultureInfo.GetCultureInfo("he-IL")).IsRightToLeft);
        Assert.True(new LocalizationService(_store, [Parse($"Key,Hebrew [he],English [en]\nTitle,{Hebrew.Of("abc")},Welcome\n", "he.csv")]).IsRightToLeft);
        LocalizationService service = Create();
        Assert.False(service.IsRightToLeft);

        service.TrySetLanguage("Hebrew");

        Assert.True(service.IsRightToLeft);
        // The text comes back in the order the table holds it; nothing is reversed for display.
        Assert.Equal(Hebrew.Of("abc 25 de"), service.Translate("Price"));
        service.TrySetLanguage("Italian");
        Assert.False(service.IsRightToLeft);
    }

    [Fact]
    public void Later_tables_add_languages_and_terms_but_never_replace_a_key()
    {
        // Title appears in two tables and English in all three, the last time as a disabled
        // "Englisch" with its code in capitals. Each overlap tests one merging rule.
        LocalizationTable first = Parse("Key,English [en],German [de]\nTitle,Welcome,Willkommen\n", "first.csv");
        LocalizationTable second = Parse("Key,Italian [it],English [en]\nTitle,Ciao,Hi\nBye,Arrivederci,Goodbye\n", "second.csv");
        LocalizationTable third = Parse("Key,Englisch [EN] (disabled)\nThanks,Thank you\n", "third.csv");
        using var capture = LogCapture.Begin();

        var service = new LocalizationService(_store, [first, second, third], CultureInfo.GetCultureInfo("it-IT"));

        Assert.Equal(["Title", "Bye", "Thanks"], service.Keys);
        // Columns keep the order in which they first appear: en and de from the first table, then
        // it from the second. [EN] joins en because codes are compared without regard to case.
        Assert.Equal(["en", "de", "it"], service.Languages.Select(l => l.Code));
        Assert.Equal("English", service.Languages[0].Name);
        Assert.True(service.Languages[0].Enabled);
        Assert.Equal(["Title", "Bye", "Thanks"], service.Keys);
        Assert.Equal("Arrivederci", service.Translate("Bye"));
        // Italian is current, yet the answer is English: the second table's Title row is dropped
        // as a whole, "Ciao" included, so only the first table's cells remain.
        Assert.Equal("Welcome", service.Translate("Title"));
        Assert.Equal("Thank you", service.Translate("Thanks"));
        Assert.False(service.TryGetText("Bye", "de", out _));
        Assert.False(service.TryGetText("Title", "it", out _));
        Assert.Equal(
            [
                "[Localization] second.csv: term \"Title\" is already given by an earlier table; the first is kept.",
                "[Localization] third.csv: column \"Englisch\" [EN] differs from an earlier table; the earlier name and flag are kept.",
                "[Localization] Term \"Title\" has no Italian text; the English text is shown.",
                "[Localization] Term \"Thanks\" has no Italian text; the English text is shown.",
            ],
            capture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    /// <summary>
    /// The default is the invariant culture rather than the machine's own, so the starting language
    /// does not depend on where the tests run.
    /// </summary>
    private LocalizationService Create(CultureInfo? culture = null) =>
        new(_store, [Parse(terms, "terms.csv")], culture ?? CultureInfo.InvariantCulture);

    /// <summary>
    /// The source is the table's name in warnings, such as "second.csv" in the test of merged
    /// tables.
    /// </summary>
    private static LocalizationTable Parse(string csv, string source) => LocalizationTable.Parse(new StringReader(csv), source);
}
