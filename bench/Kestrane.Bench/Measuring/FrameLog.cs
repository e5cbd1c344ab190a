using System.Globalization;

namespace Kestrane.Bench.Measuring;

/// <summary>
/// A frame time log as the app and the bare program write it (<c>Kestrane.Engine.Logging.FrameTimeLog</c>), read
/// while it grows: <see cref="Page"/> is the page of the last frame written so far.
/// </summary>
internal sealed class FrameLog(string path)
{
    private readonly List<Frame> _frames = [];
    private long _position;
    private string _partial = string.Empty;

    public IReadOnlyList<Frame> Frames
    {
        get
        {
            ReadNew();
            return _frames;
        }
    }

    public string? Page
    {
        get
        {
            ReadNew();
            return _frames.Count == 0 ? null : _frames[^1].Page;
        }
    }

    /// <summary>How many of the last frames written showed <paramref name="page"/>, up to the first that did not.</summary>
    public int Trailing(string page)
    {
        IReadOnlyList<Frame> frames = Frames;
        int count = 0;
        while (count < frames.Count && frames[frames.Count - 1 - count].Page == page)
        {
            count++;
        }

        return count;
    }

    /// <summary>The frames whose swap came from <paramref name="from"/> to <paramref name="to"/> (milliseconds on the monotonic clock).</summary>
    public List<Frame> Between(double from, double to) => [.. Frames.Where(f => f.At >= from && f.At <= to)];

    private void ReadNew()
    {
        if (!File.Exists(path))
        {
            return;
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length <= _position)
        {
            return;
        }

        file.Position = _position;
        using var reader = new StreamReader(file);
        string text = _partial + reader.ReadToEnd();
        _position = file.Position;
        int end = text.LastIndexOf('\n');
        _partial = text[(end + 1)..];
        foreach (string line in text[..(end + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] cells = line.Split('\t');
            if (cells.Length == 4 && long.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
            {
                _frames.Add(new Frame(number, Number(cells[1]), Number(cells[2]), cells[3]));
            }
        }
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>One frame shown: its interval since the swap before, when its swap was, the page on screen.</summary>
    internal readonly record struct Frame(long Number, double Interval, double At, string Page);
}
