using System.Globalization;

namespace Kestrane.Bench.Baseline;

/// <summary>What one frame of the baseline draws (taken from a measured app frame) and how long to measure it.</summary>
internal sealed class Options
{
    public int Quads { get; private set; } = 100;

    public int QuadCalls { get; private set; } = 10;

    public float QuadSide { get; private set; } = 64f;

    public int Glyphs { get; private set; } = 500;

    public int GlyphCalls { get; private set; } = 20;

    public int GlyphSize { get; private set; } = 28;

    public int Frames { get; private set; } = 300;

    public int Runs { get; private set; } = 5;

    /// <summary>Reads key=value arguments; unknown keys are an error, so a typo never measures the defaults silently.</summary>
    public static Options Parse(ReadOnlySpan<string> args)
    {
        var o = new Options();
        foreach (string arg in args)
        {
            string[] kv = arg.Split('=', 2);
            float value = float.Parse(kv[1], CultureInfo.InvariantCulture);
            switch (kv[0])
            {
                case "quads": o.Quads = (int)value; break;
                case "quadCalls": o.QuadCalls = (int)value; break;
                case "quadSide": o.QuadSide = Math.Max(1f, value); break;
                case "glyphs": o.Glyphs = (int)value; break;
                case "glyphCalls": o.GlyphCalls = (int)value; break;
                case "glyphSize": o.GlyphSize = Math.Max(4, (int)value); break;
                case "frames": o.Frames = Math.Max(1, (int)value); break;
                case "runs": o.Runs = Math.Max(1, (int)value); break;
                default: throw new ArgumentException($"Unknown option '{kv[0]}'.");
            }
        }

        return o;
    }
}
