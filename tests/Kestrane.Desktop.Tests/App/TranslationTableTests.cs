/*
 * Checks the shipped localization tables and the choice of the starting language without running
 * the app. One test collects gaps in the tables; the other builds a LocalizationService from the
 * same tables with a given culture. Both load the tables from the Localization folder beside the
 * test binaries.
 */
using Kestrane.Engine.Localization;

namespace Kestrane.Desktop.Tests.App;

public sealed class TranslationTableTests
{
    [Fact]
    public void Every_shipped_term_has_its_text_in_every_language()
    {
        IReadOnlyList<LocalizationTable> tables = LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization"));

        var missing = new List<string>();
        foreach (LocalizationTable table in tables)
        {
            // Goes by index over all languages of the table, so disabled ones must be complete
            // too.
            for (int language = 0; language < table.Languages.Count; language++)
            {
                foreach (string key in table.Keys)
                {
                    if (!table.TryGetText(key, language, out string text) || string.IsNullOrWhiteSpace(text))
                    {
                        missing.Add($"{table.Languages[language].Name}: {key}");
                    }
                }
            }
        }

        // The order counts as well as the codes, and enabling a further language fails here until
        // it is listed.
        Assert.Equal(["en", "it", "de", "fr", "es", "ar"], tables.SelectMany(t => t.Languages).Where(l => l.Enabled).Select(l => l.Code));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("de-AT", "German", false)]
    [InlineData("fr-CA", "French", false)]
    [InlineData("es-MX", "Spanish", false)]
    [InlineData("ar-EG", "Arabic", true)]
    [InlineData("it-IT", "Italian", false)]
    [InlineData("pt-BR", "English", false)]
    public void A_first_launch_takes_the_system_language_when_it_is_shipped(string culture, string expected, bool rightToLeft)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"kestrane-languages-{Guid.NewGuid():N}");
        // A new store per case holds no earlier language choice that could stand in for the
        // culture.
        using var store = new Kestrane.Engine.Storage.SqliteKeyValueStore(Path.Combine(folder, "store.db"));
        var service = new LocalizationService(store, LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization")), new System.Globalization.CultureInfo(culture));

        Assert.Equal(expected, service.CurrentLanguage?.Name);
        Assert.Equal(rightToLeft, service.IsRightToLeft);
        // The database file must be closed before its folder can be deleted on Windows; the using
        // declaration then disposes the store a second time.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
