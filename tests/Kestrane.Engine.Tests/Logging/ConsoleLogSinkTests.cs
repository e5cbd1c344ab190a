/*
 * Checks the lines ConsoleLogSink writes to the two writers it is given, one for normal output and
 * one for errors. Each message must come out as a single tagged line, with control codes escaped,
 * even when many threads write at once.
 */
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both writers start empty.
    /// </summary>
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    [Theory]
    [InlineData(LogLevel.Information, "[info] [DB] Data Changed\n", "")]
    [InlineData(LogLevel.Warning, "[warn] [DB] Data Changed\n", "")]
    [InlineData(LogLevel.Error, "", "[error] [DB] Data Changed\n")]
    public void Each_level_is_tagged_and_errors_go_to_the_error_stream(LogLevel level, string output, string error)
    {
        new ConsoleLogSink(_output, _error).Write(level, "[DB] Data Changed");

        // Comparing both writers catches a line sent to the wrong one or to both.
        Assert.Equal((output, error), (_output.ToString(), _error.ToString()));
    }

    [Fact]
    public void A_message_with_line_breaks_or_control_codes_stays_one_line()
    {
        // With its line break escaped, the "[error]" inside the message cannot start a line of its
        // own. Tab is the one control code here that passes through.
        new ConsoleLogSink(_output, _error).Write(LogLevel.Information, "first\r\n[error] forged\u001b[2J\tend");

        Assert.Equal("[info] first\\r\\n[error] forged\\u001b[2J\tend\n", _output.ToString());
    }

    /// <summary>
    /// Escaping also covers DEL (0x7f) and the next-line code 0x85, which lie outside the range
    /// below 0x20. A null message is written as an empty one.
    /// </summary>
    [Theory]
    [InlineData("\u0000nul", "\\u0000nul")]
    [InlineData("del\u007f", "del\\u007f")]
    [InlineData("next\u0085line", "next\\u0085line")]
    [InlineData("tab\tonly", "tab\tonly")]
    [InlineData("Zoë ✓ 😀", "Zoë ✓ 😀")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Control_codes_are_escaped_and_other_text_is_kept(string? message, string written)
    {
        new ConsoleLogSink(_output, _error).Write(LogLevel.Warning, message!);

        Assert.Equal($"[warn] {written}\n", _output.ToString());
    }

    [Fact]
    public void A_level_without_a_tag_of_its_own_is_tagged_with_its_number()
    {
        // The value 7 falls back to its number as the tag, and the line goes to normal output.
        new ConsoleLogSink(_output, _error).Write((LogLevel)7, "odd");

        Assert.Equal("[7] odd\n", _output.ToString());
        Assert.Throws<ArgumentNullException>(() => new ConsoleLogSink(null!, _error));
        Assert.Throws<ArgumentNullException>(() => new ConsoleLogSink(_output, null!));
    }

    [Fact]
    public void Lines_written_from_many_threads_arrive_whole()
    {
        var sink = new ConsoleLogSink(_output, _error);

        // StringWriter is not thread-safe, so the sink itself must let one line through at a time.
        Parallel.For(0, 4000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => sink.Write(LogLevel.Warning, $"line {i}"));

        string[] lines = _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Threads finish in any order, so both sides are sorted. Equality then shows that no line
        // was lost, doubled or broken up.
        Assert.Equal(
            Enumerable.Range(0, 4000).Select(i => $"[warn] line {i}").Order(StringComparer.Ordinal),
            lines.Order(StringComparer.Ordinal));
    }
}
