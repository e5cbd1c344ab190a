using System.Text;
using System.Text.RegularExpressions;
using CsvHelper;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Localization;

/// <summary>
/// One CSV table of terms. The first row is the header: the first column is <c>Key</c>, every further column is a
/// language written as <c>Name [code]</c>, or <c>Name [code] (disabled)</c> for a language that keeps its texts but
/// cannot be chosen (no comma, so the header needs no quoting):
/// <code>
/// Key,English [en],Italian [it],Arabic [ar] (disabled)
/// Welcome.Title,Welcome,Benvenuto,أهلاً وسهلاً
/// </code>
/// Each further row is one term: its key, then its text per language; an empty cell means the term has no text in
/// that language. Rows with an empty key and columns with an empty header are skipped. Cells follow the usual CSV
/// quoting, so a text may hold commas, quotes and line breaks. A repeated key keeps its first row, with a warning.
/// A malformed header or row throws <see cref="FormatException"/> naming the table and the row.
/// </summary>
public sealed partial class LocalizationTable
{
    public const string KeyHeader = "Key";

    private readonly Dictionary<string, string[]> _terms;
    private readonly List<string> _keys;

    private LocalizationTable(string source, IReadOnlyList<Language> languages, Dictionary<string, string[]> terms, List<string> keys)
    {
        Source = source;
        Languages = languages;
        _terms = terms;
        _keys = keys;
    }

    /// <summary>Where the table came from (a file name), for messages.</summary>
    public string Source { get; }

    /// <summary>The language columns in table order.</summary>
    public IReadOnlyList<Language> Languages { get; }

    /// <summary>The term keys in table order.</summary>
    public IReadOnlyList<string> Keys => _keys;

    /// <summary>Reads every <c>*.csv</c> file of a folder, in ordinal order of the file names.</summary>
    public static IReadOnlyList<LocalizationTable> LoadFolder(string folder)
    {
        string[] files = Directory.GetFiles(folder, "*.csv");
        Array.Sort(files, StringComparer.Ordinal);
        var tables = new LocalizationTable[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            tables[i] = Load(files[i]);
        }

        return tables;
    }

    public static LocalizationTable Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader, Path.GetFileName(path));
    }

    public static LocalizationTable Parse(TextReader reader, string source)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(source);
        var options = new CsvReaderOptions
        {
            Separator = ',',
            HasHeader = false,
            MalformedData = CsvMalformedDataHandling.Throw,
            TrackLineNumbers = true,
            IncludeValuesInExceptions = false,
        };
        using CsvReader csv = CsvReader.Create(reader, options, leaveOpen: true);
        try
        {
            if (!csv.Read())
            {
                throw new FormatException($"Localisation table {source} is empty: it needs a header row starting with \"{KeyHeader}\".");
            }

            (List<Language> languages, int[] columns) = ParseHeader(ReadRecord(csv), source);
            var terms = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var keys = new List<string>();
            while (csv.Read())
            {
                string key = csv.GetString(0).Trim();
                if (key.Length == 0)
                {
                    continue;
                }

                if (terms.ContainsKey(key))
                {
                    Log.Warning($"[Localization] {source} line {csv.LineNumber}: term \"{key}\" repeats an earlier row; the first is kept.");
                    continue;
                }

                var texts = new string[languages.Count];
                for (int l = 0; l < languages.Count; l++)
                {
                    // Stryker disable once Conditional,Equality : the reader gives an empty field past a row's end as well
                    texts[l] = columns[l] < csv.FieldCount ? csv.GetString(columns[l]) : string.Empty;
                }

                terms.Add(key, texts);
                keys.Add(key);
            }

            return new LocalizationTable(source, languages, terms, keys);
        }
        catch (CsvFormatException ex)
        {
            throw new FormatException($"Localisation table {source} line {ex.LineNumber} is not valid CSV.", ex);
        }
    }

    /// <summary>The raw text of a term in the language at <paramref name="languageIndex"/>; empty when it has none.</summary>
    public bool TryGetText(string key, int languageIndex, out string text)
    {
        // Stryker disable once Statement : the terms' lookup refuses a null key with the same exception and argument name
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegative(languageIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(languageIndex, Languages.Count);
        if (_terms.TryGetValue(key, out string[]? texts) && texts[languageIndex].Length > 0)
        {
            text = texts[languageIndex];
            return true;
        }

        text = string.Empty;
        return false;
    }

    /// <summary>The texts of a listed key, one per language column.</summary>
    internal string[] GetTexts(string key) => _terms[key];

    private static string[] ReadRecord(CsvReader csv)
    {
        var record = new string[csv.FieldCount];
        for (int i = 0; i < record.Length; i++)
        {
            record[i] = csv.GetString(i);
        }

        return record;
    }

    private static (List<Language> Languages, int[] Columns) ParseHeader(string[] header, string source)
    {
        if (header.Length == 0 || !string.Equals(header[0].Trim().TrimStart('\uFEFF'), KeyHeader, StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException($"Localisation table {source}: the first header column must be \"{KeyHeader}\".");
        }

        var languages = new List<Language>();
        var columns = new List<int>();
        for (int column = 1; column < header.Length; column++)
        {
            string cell = header[column].Trim();
            if (cell.Length == 0)
            {
                continue;
            }

            Match match = LanguageHeader().Match(cell);
            if (!match.Success)
            {
                throw new FormatException(
                    $"Localisation table {source}: header column {column + 1} \"{cell}\" is not \"Name [code]\" or \"Name [code] (disabled)\".");
            }

            string code = match.Groups["code"].Value.Replace('_', '-');
            if (languages.Exists(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)))
            {
                throw new FormatException($"Localisation table {source}: language code \"{code}\" appears in two columns.");
            }

            languages.Add(new Language(match.Groups["name"].Value, code, !match.Groups["disabled"].Success));
            columns.Add(column);
        }

        return (languages, [.. columns]);
    }

    [GeneratedRegex(@"^(?<name>[^\[\]]*[^\s\[\]])\s*\[\s*(?<code>[A-Za-z]{2,3}(?:[-_][A-Za-z0-9]{2,8})*)\s*\](?:\s*\(\s*(?<disabled>disabled)\s*\))?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LanguageHeader();
}
