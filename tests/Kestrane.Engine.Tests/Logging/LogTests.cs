/*
 * Checks the two ways to observe Log: sinks, which receive lines from the whole process, and
 * LogCapture, which follows one flow of execution. The test messages begin with "[Test] " so that
 * RecordingSink can tell them from the lines of other tests.
 */
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Logging;

// Sinks are process-wide: a sink added here would see the lines of tests running beside it.
[Collection(StaticStateCollection.Name)]
public sealed class LogTests
{
    [Fact]
    public void Every_sink_gets_each_line_with_its_level_until_it_is_removed()
    {
        ErrorWatch.Expect("[Test] three");
        var first = new RecordingSink();
        var second = new RecordingSink();
        Log.AddSink(first);
        Log.AddSink(second);
        try
        {
            Log.Info("[Test] one");
            Log.Warning("[Test] two");
            Log.RemoveSink(first);
            Log.Error("[Test] three");
        }
        finally
        {
            // Needed when a line above throws before the first removal; after a normal run the
            // sink is already gone and this changes nothing.
            Log.RemoveSink(first);
            Log.RemoveSink(second);
        }

        Log.Info("[Test] after");
        Assert.Equal([new(LogLevel.Information, "[Test] one"), new(LogLevel.Warning, "[Test] two")], first.Lines);
        Assert.Equal(
            [new(LogLevel.Information, "[Test] one"), new(LogLevel.Warning, "[Test] two"), new(LogLevel.Error, "[Test] three")],
            second.Lines);
        Assert.Throws<ArgumentNullException>(() => Log.AddSink(null!));
    }

    [Fact]
    public async Task A_capture_sees_the_lines_of_its_own_flow_and_passes_them_to_the_capture_around_it()
    {
        using var outer = LogCapture.Begin();
        Log.Info("[Test] before");
        using (var inner = LogCapture.Begin())
        {
            Log.Warning("[Test] inside");
            await Task.Run(() => Log.Info("[Test] from a task it started"), TestContext.Current.CancellationToken);
            var elsewhere = new Thread(() => Log.Info("[Test] from an unrelated thread"));
            // A thread takes over the execution context when it starts, and the capture with it.
            // Suppressing the flow just around Start makes the thread unrelated, while Task.Run
            // above keeps the flow and is captured.
            ExecutionContext.SuppressFlow();
            elsewhere.Start();
            ExecutionContext.RestoreFlow();
            elsewhere.Join();

            Assert.Equal(["[Test] inside", "[Test] from a task it started"], inner.Messages);
            Assert.Equal(LogLevel.Warning, inner.Lines[0].Level);
        }

        Log.Info("[Test] after");
        Assert.Equal(["[Test] before", "[Test] inside", "[Test] from a task it started", "[Test] after"], outer.Messages);
    }

    private sealed class RecordingSink : ILogSink
    {
        public List<LogLine> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            // Other tests' lines may pass through while this sink is added; only this test's are kept.
            if (message.StartsWith("[Test] ", StringComparison.Ordinal))
            {
                // Log may call the sink from several threads at once, and List does not support
                // concurrent adds.
                lock (Lines)
                {
                    Lines.Add(new LogLine(level, message));
                }
            }
        }
    }
}
