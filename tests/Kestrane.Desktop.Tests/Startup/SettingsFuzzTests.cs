using System.Text;
using Kestrane.Assessment.App;
using Kestrane.Desktop.Tests.App;
using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// Each shipped settings file, mutated the way hand edits go wrong, loaded as an override file: loading either
/// succeeds or stops with the settings error, never with anything else. The mutations come from a fixed seed, so a
/// failure names a mutation that can be replayed.
/// </summary>
// With the whole-app tests, whose log sinks would otherwise take a line per load.
[Collection(AppCollection.Name)]
public sealed class SettingsFuzzTests : IDisposable
{
    private const int Seed = 20_017;
    private const int MutationsPerFile = 20_000;

    // Parallel runs, each with its own folder and its own share of the mutations (the count stays the same).
    private const int Runs = 4;

    private static readonly string[] insertions = ["[", "]", "{", "}", "'", "\"", ":", ": ", "\t", "\n", "\r\n", ",", "- ", "#", "&a ", "*a", "!", "|", ">", "? ", "%", "@", "`", "\\", "\0"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-fuzz-{Guid.NewGuid():N}");

    public static TheoryData<string> ShippedFiles() =>
        new(Directory.GetFiles(ShippedFolder, "*.yaml").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Mutated_settings_file_loads_or_stops_with_the_settings_error(string fileName)
    {
        string text = File.ReadAllText(Path.Combine(ShippedFolder, fileName));
        var escaped = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, Runs, run =>
        {
            string shipped = Path.Combine(_root, $"run{run}", "shipped");
            string overrides = Path.Combine(_root, $"run{run}", "overrides");
            Directory.CreateDirectory(shipped);
            Directory.CreateDirectory(overrides);
            File.WriteAllText(Path.Combine(shipped, fileName), text);
            var loader = new SettingsAssetLoader([typeof(ManagerSettings).Assembly, typeof(Runtime).Assembly]);
            var random = new Random(Seed + (run * 7919) + fileName.Length);
            for (int i = run; i < MutationsPerFile; i += Runs)
            {
                string mutated = Mutate(text, random);

                // Half override the shipped asset; the other half add a new asset, whose 'type:' is required.
                string target = Path.Combine(overrides, i % 2 == 0 ? fileName : "Added.yaml");
                File.WriteAllText(target, mutated);
                try
                {
                    loader.LoadWithOverrides(shipped, overrides, new AssetRegistry());
                }
                catch (SettingsFileException)
                {
                    // The one refusal allowed.
                }
                catch (Exception ex)
                {
                    escaped.Add($"mutation {i} ({ex.GetType().Name}: {ex.Message}):\n{mutated}");
                }
                finally
                {
                    File.Delete(target);
                }
            }
        });

        Assert.True(escaped.IsEmpty, $"{escaped.Count} mutations escaped the settings error, such as\n{string.Join("\n---\n", escaped.Take(3))}");
    }

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Settings");

    /// <summary>One to three edits: a character deleted, doubled or swapped with the next, or a YAML-significant piece inserted.</summary>
    private static string Mutate(string text, Random random)
    {
        var builder = new StringBuilder(text);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && builder.Length > 1; e++)
        {
            int at = random.Next(builder.Length);
            switch (random.Next(4))
            {
                case 0:
                    builder.Remove(at, 1);
                    break;
                case 1:
                    builder.Insert(at, builder[at]);
                    break;
                case 2 when at + 1 < builder.Length:
                    (builder[at], builder[at + 1]) = (builder[at + 1], builder[at]);
                    break;
                default:
                    builder.Insert(at, insertions[random.Next(insertions.Length)]);
                    break;
            }
        }

        return builder.ToString();
    }
}
