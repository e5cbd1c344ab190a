using System.Globalization;

namespace Kestrane.Bench.Baseline;

/// <summary>What the bare frame loop draws (a recorded app frame, and the app's texture uploads) and how long to measure it.</summary>
internal sealed class Options
{
    /// <summary>The recorded frame's file.</summary>
    public string Frame { get; private set; } = string.Empty;

    /// <summary>Texture index of the recorded frame and how many times the app uploaded it in one batch.</summary>
    public (int Texture, int Count)[] Uploads { get; private set; } = [];

    public int Frames { get; private set; } = 300;

    public int Runs { get; private set; } = 5;

    /// <summary>
    /// Reads key=value arguments (uploads as <c>texture:count,...</c>); unknown keys and a missing frame are errors,
    /// so a typo never measures something else silently.
    /// </summary>
    public static Options Parse(ReadOnlySpan<string> args)
    {
        var o = new Options();
        foreach (string arg in args)
        {
            string[] kv = arg.Split('=', 2);
            switch (kv[0])
            {
                case "frame": o.Frame = kv[1]; break;
                case "uploads": o.Uploads = [.. kv[1].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ParseUpload)]; break;
                case "frames": o.Frames = Math.Max(1, Number(kv[1])); break;
                case "runs": o.Runs = Math.Max(1, Number(kv[1])); break;
                default: throw new ArgumentException($"Unknown option '{kv[0]}'.");
            }
        }

        return o.Frame.Length > 0 ? o : throw new ArgumentException("No recorded frame given (frame=PATH).");
    }

    private static (int, int) ParseUpload(string upload)
    {
        string[] parts = upload.Split(':', 2);
        return (Number(parts[0]), Number(parts[1]));
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
