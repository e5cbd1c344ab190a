using System.Globalization;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Localization;

public sealed class LocalizationServiceTests
{
    private static readonly string _terms = $"""
        Key,English [en],Italian (Italy) [it-IT],Hebrew [he],German [de] (disabled)
        Title,Welcome,Benvenuto,{Hebrew.Of("abc")},Willkommen
        Price,Price 25 euro,Prezzo 25 euro,{Hebrew.Of("abc 25 de")},Preis 25 Euro
        OnlyEnglish,Only English,,,
        Blank,,,,
        """;

    private readonly MemoryKeyValueStore _store = new();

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
    public void Has_language_matches_names_and_codes(string language, bool ignoreRegion, bool skipDisabled, bool known)
    {
        LocalizationService service = Create();

        Assert.Equal(known, service.HasLanguage(language, ignoreRegion, initialize: true, skipDisabled));
    }

    [Fact]
    public void Has_language_without_initialising_knows_nothing_until_the_service_is_initialised()
    {
        LocalizationService service = Create();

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
        Assert.Equal("Welcome", service.Translate("Title"));

        Assert.True(service.TrySetLanguage("Italian"));
        Assert.True(service.TrySetLanguage("it-IT"));

        Assert.Equal([new Language("Italian (Italy)", "it-IT", true)], heard);
        Assert.Equal("Benvenuto", service.Translate("Title"));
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
        Assert.False(_store.HasKey(LocalizationService.LanguageStoreKey));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        LocalizationService service = Create();
        service.LanguageChanged += _ => throw new InvalidOperationException("listener fault");
        Language? heard = null;
        service.LanguageChanged += l => heard = l;
        ErrorWatch.Expect("listener fault");
        using var capture = LogCapture.Begin();

        service.TrySetLanguage("he");

        Assert.Equal("Hebrew", heard?.Name);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Chosen_language_is_kept_for_the_next_launch_over_the_system_language()
    {
        Create(CultureInfo.GetCultureInfo("en-GB")).TrySetLanguage("Italian");

        LocalizationService nextLaunch = Create(CultureInfo.GetCultureInfo("en-GB"));

        Assert.Equal("it-IT", _store.GetString(LocalizationService.LanguageStoreKey));
        Assert.Equal("Italian (Italy)", nextLaunch.CurrentLanguage?.Name);
    }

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
        Assert.False(_store.HasKey(LocalizationService.LanguageStoreKey));
    }

    [Fact]
    public void A_saved_language_that_is_now_disabled_gives_way_to_the_system_language()
    {
        _store.SetString(LocalizationService.LanguageStoreKey, "de");
        using var capture = LogCapture.Begin();

        LocalizationService service = Create(CultureInfo.GetCultureInfo("it-IT"));

        Assert.Equal("it-IT", service.CurrentLanguage?.Code);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("OnlyEnglish", false, "Only English")]
    [InlineData("Blank", false, "Blank")]
    [InlineData("NoSuchTerm", false, "NoSuchTerm")]
    [InlineData("Title", true, "Benvenuto")]
    public void Missing_text_falls_back_to_the_first_language_then_the_key_with_one_warning(string key, bool found, string expected)
    {
        LocalizationService service = Create();
        service.TrySetLanguage("Italian");
        using var capture = LogCapture.Begin();

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(found, service.TryTranslate(key, out string text));
            Assert.Equal(expected, text);
        }

        Assert.Equal(found ? 0 : 1, capture.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_term_missing_in_two_languages_is_warned_about_once_for_each()
    {
        LocalizationService service = Create();
        using var capture = LogCapture.Begin();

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
        LocalizationService service = Create();
        Assert.False(service.IsRightToLeft);

        service.TrySetLanguage("Hebrew");

        Assert.True(service.IsRightToLeft);
        Assert.Equal(Hebrew.Of("abc 25 de"), service.Translate("Price"));
        service.TrySetLanguage("Italian");
        Assert.False(service.IsRightToLeft);
    }

    [Fact]
    public void Later_tables_add_languages_and_terms_but_never_replace_a_key()
    {
        LocalizationTable first = Parse("Key,English [en]\nTitle,Welcome\n", "first.csv");
        LocalizationTable second = Parse("Key,Italian [it],English [en]\nTitle,Ciao,Hi\nBye,Arrivederci,Goodbye\n", "second.csv");
        using var capture = LogCapture.Begin();

        var service = new LocalizationService(_store, [first, second], CultureInfo.GetCultureInfo("it-IT"));

        Assert.Equal(["en", "it"], service.Languages.Select(l => l.Code));
        Assert.Equal(["Title", "Bye"], service.Keys);
        Assert.Equal("Arrivederci", service.Translate("Bye"));
        Assert.Equal("Welcome", service.Translate("Title"));
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("second.csv", StringComparison.Ordinal));
    }

    private LocalizationService Create(CultureInfo? culture = null) =>
        new(_store, [Parse(_terms, "terms.csv")], culture ?? CultureInfo.InvariantCulture);

    private static LocalizationTable Parse(string csv, string source) => LocalizationTable.Parse(new StringReader(csv), source);
}
