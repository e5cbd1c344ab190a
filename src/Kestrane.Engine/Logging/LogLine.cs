/*
 * Holds one message captured by LogCapture, kept raw without LogFormat's escaping.
 */
namespace Kestrane.Engine.Logging;

public readonly record struct LogLine(LogLevel Level, string Message);
