namespace Kestrane.Engine.Logging;

/// <summary>
/// Writes each message as one line, "[warn] message", to standard output; errors go to standard error.
/// Safe to call from any thread: a line is written whole.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly Lock _gate = new();

    public ConsoleLogSink()
        : this(Console.Out, Console.Error)
    {
    }

    /// <summary>Writes to the given writers instead of the console (the output one for info and warnings).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        _output = output;
        _error = error;
    }

    public void Write(LogLevel level, string message)
    {
        TextWriter writer = level == LogLevel.Error ? _error : _output;

        // One string per line: the console flushes on every write, so this is one write to the terminal, not four.
        string line = string.Concat(LogFormat.LevelTag(level), " ", LogFormat.OneLine(message), "\n");

        // Both writers share one lock, so lines written at once from several threads never interleave.
        lock (_gate)
        {
            writer.Write(line);
        }
    }
}
