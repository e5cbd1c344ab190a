using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Localization;

public sealed class LocalizationTableTests
{
    [Fact]
    public void Header_gives_languages_and_rows_give_texts_with_csv_quoting()
    {
        const string csv = """"
            Key,English [en],Italian [it-IT], German [de_CH] ( disabled ) ,
            Greeting,"Hello, world","Ciao, mondo",
            Quote,"Say ""hi""",,Sag hallo

            Multi,"line one
            line two",riga,
            """";

        LocalizationTable table = LocalizationTable.Parse(new StringReader(csv), "terms.csv");

        Assert.Equal(
            [new Language("English", "en", true), new Language("Italian", "it-IT", true), new Language("German", "de-CH", false)],
            table.Languages);
        Assert.Equal(["Greeting", "Quote", "Multi"], table.Keys);
        Assert.True(table.TryGetText("Greeting", 1, out string greeting));
        Assert.Equal("Ciao, mondo", greeting);
        Assert.True(table.TryGetText("Quote", 0, out string quote));
        Assert.Equal("Say \"hi\"", quote);
        Assert.False(table.TryGetText("Quote", 1, out _));
        Assert.True(table.TryGetText("Quote", 2, out _));
        Assert.True(table.TryGetText("Multi", 0, out string multi));
        Assert.Equal("line one\nline two", multi.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Name,English [en]")]
    [InlineData("Key,English")]
    [InlineData("Key,English [en],Inglese [EN]")]
    [InlineData("Key,English [en] (hidden)")]
    [InlineData("Key,[en]")]
    public void Malformed_header_is_refused_with_the_table_named(string header)
    {
        var ex = Assert.Throws<FormatException>(() => LocalizationTable.Parse(new StringReader(header + "\nA,b\n"), "bad.csv"));

        Assert.Contains("bad.csv", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Repeated_key_keeps_the_first_row_and_warns()
    {
        using var capture = LogCapture.Begin();

        LocalizationTable table = LocalizationTable.Parse(new StringReader("Key,English [en]\nA,first\nA,second\n"), "t.csv");

        Assert.True(table.TryGetText("A", 0, out string text));
        Assert.Equal("first", text);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"A\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Folder_tables_load_in_file_name_order()
    {
        string folder = Directory.CreateTempSubdirectory("kestrane-l10n-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "b.csv"), "Key,English [en]\nB,bee\n");
            File.WriteAllText(Path.Combine(folder, "a.csv"), "\uFEFFKey,English [en]\nA,ay\n");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a table");

            IReadOnlyList<LocalizationTable> tables = LocalizationTable.LoadFolder(folder);

            Assert.Equal(["a.csv", "b.csv"], tables.Select(t => t.Source));
            Assert.Equal(["A"], tables[0].Keys);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
