namespace Kestrane.Engine.Logging;

/// <summary>
/// Collects the lines logged within the current async flow (and the tasks it starts) until disposed, so tests
/// running in parallel each see only their own lines.
/// <code>using var capture = LogCapture.Begin(); ...; Assert.Contains(capture.Lines, l => l.Message == "...");</code>
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> current = new();
    private static readonly Router router = new();
    private static int routerAdded;

    private readonly List<LogLine> _lines = [];
    private readonly LogCapture? _outer;

    private LogCapture(LogCapture? outer) => _outer = outer;

    /// <summary>A snapshot of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public static LogCapture Begin()
    {
        if (Interlocked.Exchange(ref routerAdded, 1) == 0)
        {
            Log.AddSink(router);
        }

        var capture = new LogCapture(current.Value);
        current.Value = capture;
        return capture;
    }

    public void Dispose() => current.Value = _outer;

    private void Add(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add(new LogLine(level, message));
        }

        _outer?.Add(level, message);
    }

    private sealed class Router : ILogSink
    {
        public void Write(LogLevel level, string message) => current.Value?.Add(level, message);
    }
}
