using System.Text.Json;

namespace Kestrane.Bench.Measuring;

/// <summary>Rows as JSON lines, appended by each suite (each may run in its own process) and read back for the table.</summary>
internal static class ResultsFile
{
    private static readonly JsonSerializerOptions json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static void Append(string path, ResultRow row)
    {
        File.AppendAllText(path, JsonSerializer.Serialize(row, json) + "\n");
        Console.Error.WriteLine($"  {row.Name}: {row.App.Format(row.Unit)} vs {row.BaselineName} {row.Baseline.Format(row.Unit)}");
    }

    public static List<ResultRow> Read(string path) =>
        File.Exists(path)
            ? [.. File.ReadLines(path).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<ResultRow>(l, json)!)]
            : [];
}
