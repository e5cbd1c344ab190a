namespace Kestrane.Engine.Logging;

/// <summary>Receives every line written through <see cref="Log"/>. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
