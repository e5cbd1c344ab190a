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

        Assert.Contains(tables.SelectMany(t => t.Languages), l => l.Code == "it");
        Assert.Empty(missing);
    }
}
