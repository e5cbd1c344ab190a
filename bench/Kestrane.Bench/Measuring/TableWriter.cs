/*
 * Formats result rows as a seven-column Markdown table, one line per row in the order given, and
 * returns the text for the caller to print.
 */
using System.Globalization;
using System.Text;

namespace Kestrane.Bench.Measuring;

/// <summary>Prints the rows as one Markdown table (the same table the README's Performance section holds).</summary>
internal static class TableWriter
{
    public static string Write(IReadOnlyList<ResultRow> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("| Measure | App: median (min–max, runs) | Baseline | Baseline: median (min–max, runs) | Ratio | Goal | Met |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        foreach (ResultRow row in rows)
        {
            // A zero baseline median or missing data makes the ratio NaN, which prints as a dash;
            // 150 against 100 prints 1.50×.
            string ratio = double.IsFinite(row.Ratio) ? row.Ratio.ToString("0.00", CultureInfo.InvariantCulture) + "×" : "–";
            // Null means the row carries no verdict, hence neither yes nor no.
            string met = row.Met switch { true => "yes", false => "**no**", null => "–" };
            string name = row.Note.Length > 0 ? $"{row.Name} ({row.Note})" : row.Name;
            text.AppendLine(CultureInfo.InvariantCulture, $"| {name} | {row.App.Format(row.Unit)} | {row.BaselineName} | {row.Baseline.Format(row.Unit)} | {ratio} | {row.Goal} | {met} |");
        }

        return text.ToString();
    }
}
