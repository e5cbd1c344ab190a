namespace Kestrane.Engine.Logging;

/// <summary>
/// The platform log. Part of the engine's documented process-wide services: sinks are added once by the
/// host (console, rolling file) and by tests (capture). Callers pass short tagged lines; personal data and
/// tokens never go into a message.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [];

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Copy-on-write array: writers never take the lock, so logging from a hook costs no allocation.
        ILogSink[] snapshot = Volatile.Read(ref sinks);
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i].Write(level, message);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }
}
