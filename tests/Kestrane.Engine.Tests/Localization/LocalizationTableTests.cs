/*
 * Feeds small CSV texts to LocalizationTable.Parse and checks the languages, keys and texts that
 * come out. Texts are looked up by key and by a zero-based language index, which follows the
 * header's language columns and does not count the Key column. Malformed headers and broken
 * quoting must raise a FormatException that names the table, while a repeated key only logs a
 * warning. The last test goes through LoadFolder with real files, to cover file order, encodings
 * and the choice of files.
 */
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Localization;

public sealed class LocalizationTableTests
{
    [Fact]
    public void Header_gives_languages_and_rows_give_texts_with_csv_quoting()
    {
        // Four quotes delimit the literal because the Quote row contains a run of three. The
        // indentation of the closing delimiter is stripped from each row, so the cells start at
        // the margin.
        const string csv = """"
            Key,English [en],Italian [it-IT], German [de_CH] ( disabled ) ,
            Greeting,"Hello, world","Ciao, mondo",
            Quote,"Say ""hi""",,Sag hallo

            Multi,"line one
            line two",riga,
            ,orphan text without a key
            Short,only English
            """";
        // A raw literal leaves out the line break before its closing delimiter, so one is added
        // here to end the last row.
        var reader = new StringReader(csv + "\n");

        LocalizationTable table = LocalizationTable.Parse(reader, "terms.csv");

        // The header is normalised: spaces around a cell are dropped, de_CH becomes de-CH, "(
        // disabled )" is accepted with inner spaces and turns the flag off, and the empty column
        // after the trailing comma adds no language.
        Assert.Equal(
            [new Language("English", "en", true), new Language("Italian", "it-IT", true), new Language("German", "de-CH", false)],
            table.Languages);
        // The blank line and the row with an empty key add nothing, and the quoted line break in
        // Multi does not start a new row.
        Assert.Equal(["Greeting", "Quote", "Multi", "Short"], table.Keys);
        Assert.Equal(-1, reader.Peek()); // read to the end, and left open for its owner
        Assert.True(table.TryGetText("Greeting", 1, out string greeting));
        Assert.Equal("Ciao, mondo", greeting);
        Assert.True(table.TryGetText("Quote", 0, out string quote));
        Assert.Equal("Say \"hi\"", quote);
        // The Quote row has nothing between its second and third commas' cells, so Italian counts
        // as missing, while German, one column later, is still found.
        Assert.False(table.TryGetText("Quote", 1, out _));
        Assert.True(table.TryGetText("Quote", 2, out _));
        Assert.True(table.TryGetText("Multi", 0, out string multi));
        // Line breaks inside a raw literal are those of the source file, so they are made uniform
        // before comparing.
        Assert.Equal("line one\nline two", multi.ReplaceLineEndings("\n"));
        Assert.True(table.TryGetText("Short", 0, out string only));
        Assert.Equal("only English", only);
        // Index 2 is a valid language, but the Short row ends after its first text. A missing cell
        // gives false and an empty string, not an exception.
        Assert.False(table.TryGetText("Short", 2, out string none));
        Assert.Equal(string.Empty, none);
        Assert.False(table.TryGetText("NoSuchKey", 0, out _));
        // With three languages the valid indexes are 0 to 2. An index outside them throws, even
        // though the key exists, whereas an unknown key only gives false.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.TryGetText("Short", 3, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.TryGetText("Short", -1, out _));
    }

    /// <summary>
    /// The expected messages fix some rules: a blank first line is taken as the header and refused,
    /// column numbers count from 1 with Key as column 1, and language codes that differ only in
    /// case, such as en and EN, clash.
    /// </summary>
    [Theory]
    [InlineData("", "Localisation table bad.csv is empty: it needs a header row starting with \"Key\".")]
    [InlineData("\nA,b\n", "Localisation table bad.csv: the first header column must be \"Key\".")]
    [InlineData("Name,English [en]\nA,b\n", "Localisation table bad.csv: the first header column must be \"Key\".")]
    [InlineData("Key,English [en],English\nA,b\n", "Localisation table bad.csv: header column 3 \"English\" is not \"Name [code]\" or \"Name [code] (disabled)\".")]
    [InlineData("Key,English [en],Inglese [EN]\nA,b\n", "Localisation table bad.csv: language code \"EN\" appears in two columns.")]
    [InlineData("Key,English [en] (hidden)\nA,b\n", "Localisation table bad.csv: header column 2 \"English [en] (hidden)\" is not \"Name [code]\" or \"Name [code] (disabled)\".")]
    [InlineData("Key,[en]\nA,b\n", "Localisation table bad.csv: header column 2 \"[en]\" is not \"Name [code]\" or \"Name [code] (disabled)\".")]
    public void Malformed_header_is_refused_with_the_table_named(string csv, string message)
    {
        var ex = Assert.Throws<FormatException>(() => LocalizationTable.Parse(new StringReader(csv), "bad.csv"));

        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Broken_csv_quoting_is_refused_with_its_line_and_without_the_cell_text()
    {
        const string csv = "Key,English [en]\nA,fine\nB,\"private \"note\" here\nC,after\n";

        var ex = Assert.Throws<FormatException>(() => LocalizationTable.Parse(new StringReader(csv), "bad.csv"));

        Assert.StartsWith("Localisation table bad.csv line 3 is not valid CSV.", ex.Message, StringComparison.Ordinal);
        // ToString also prints inner exceptions, so the cell text must not turn up in a wrapped
        // parser error either.
        Assert.DoesNotContain("private", ex.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Repeated_key_keeps_the_first_row_and_warns()
    {
        // The capture has to begin before Parse runs, because the warning is logged during
        // parsing.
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
            // The files are created in reverse, so creation order cannot pass for sorted order. B
            // and b are two files only where the file system tells case apart.
            foreach (string name in new[] { "e", "d", "c", "B", "b" })
            {
                File.WriteAllText(Path.Combine(folder, name + ".csv"), $"Key,English [en]\n{name},bee\n");
            }

            // WriteAllText writes UTF-8 without a byte order mark, so the text carries its own. If
            // the mark were kept when reading, the first column would not equal Key and the table
            // would be refused.
            File.WriteAllText(Path.Combine(folder, "a.csv"), "\uFEFFKey,English [en]\nA,ay\n");
            // Saved as "Unicode" by a spreadsheet: UTF-16 with its byte order mark.
            File.WriteAllText(Path.Combine(folder, "f.csv"), "Key,Hebrew [he]\nF,\u05D0\u05D1\n", System.Text.Encoding.Unicode);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a table");

            IReadOnlyList<LocalizationTable> tables = LocalizationTable.LoadFolder(folder);

            // The order is ordinal: capital B (0x42) comes before small a (0x61), which puts a.csv
            // at index 1 and f.csv at index 6. The .txt file is passed over.
            Assert.Equal(["B.csv", "a.csv", "b.csv", "c.csv", "d.csv", "e.csv", "f.csv"], tables.Select(t => t.Source));
            Assert.Equal(["A"], tables[1].Keys);
            Assert.True(tables[6].TryGetText("F", 0, out string hebrew));
            Assert.Equal("\u05D0\u05D1", hebrew);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
