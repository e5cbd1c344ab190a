using System.Globalization;

namespace Kestrane.Bench;

/// <summary>The command line of the timing run.</summary>
internal sealed class BenchOptions
{
    public string Results { get; private set; } = Path.Combine(Environment.CurrentDirectory, "bench-results.jsonl");

    public int Runs { get; private set; } = 5;

    public int Frames { get; private set; } = 300;


    /// <summary>The bare raylib program (frame-cost suite).</summary>
    public string Baseline { get; private set; } = string.Empty;

    /// <summary>The bare raylib program as published for the start-up comparison (defaults to <see cref="Baseline"/>).</summary>
    public string StartupBaseline => _startupBaseline ?? Baseline;

    /// <summary>The app as it ships (Native AOT), driven from outside by the whole-assessment suites.</summary>
    public string ShippedApp { get; private set; } = string.Empty;

    /// <summary>The bare program built as the shipped app is, the whole-assessment suites' baseline.</summary>
    public string ShippedBaseline { get; private set; } = string.Empty;

    public List<(string Name, string Executable)> Variants { get; } = [];

    /// <summary>Per variant, the bare program built the same way (a Native AOT app against a Native AOT bare program); others take <see cref="StartupBaseline"/>.</summary>
    public Dictionary<string, string> VariantBaselines { get; } = new(StringComparer.Ordinal);

    public string LogFolder { get; private set; } = Path.GetTempPath();

    private string? _startupBaseline;

    public static BenchOptions Parse(ReadOnlySpan<string> args)
    {
        var o = new BenchOptions();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--results": o.Results = Path.GetFullPath(value); break;
                case "--runs": o.Runs = Math.Max(5, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case "--frames": o.Frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--shipped-app": o.ShippedApp = Path.GetFullPath(value); break;
                case "--shipped-baseline": o.ShippedBaseline = Path.GetFullPath(value); break;
                case "--baseline": o.Baseline = Path.GetFullPath(value); break;
                case "--startup-baseline": o._startupBaseline = Path.GetFullPath(value); break;
                case "--log-folder": o.LogFolder = Path.GetFullPath(value); break;
                case "--variant":
                    string[] kv = value.Split('=', 2);
                    o.Variants.Add((kv[0], Path.GetFullPath(kv[1])));
                    break;
                case "--variant-baseline":
                    string[] named = value.Split('=', 2);
                    o.VariantBaselines[named[0]] = Path.GetFullPath(named[1]);
                    break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }

        return o;
    }
}
