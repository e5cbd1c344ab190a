/*
 * Decides a line's tag and whether ConsoleLogSink writes it to the error writer.
 */
namespace Kestrane.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
