/*
 * Checks the queue that carries callbacks from other threads to the thread running the frames.
 * Post only stores a callback, and RunFrame later drains the queue, so each test posts, runs
 * frames by hand and looks at what was added to the shared list.
 */
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    private readonly TestWorld _world = new();
    private readonly List<string> _ran = [];

    [Fact]
    public async Task Work_posted_from_other_threads_runs_on_the_next_frame_in_posting_order()
    {
        // Awaiting each post before starting the next fixes the posting order, although the two
        // may run on different pool threads.
        await Task.Run(() => _world.Runtime.MainThread.Post(() => _ran.Add("first")), TestContext.Current.CancellationToken);
        await Task.Run(() => _world.Runtime.MainThread.Post(() => _ran.Add("second")), TestContext.Current.CancellationToken);
        Assert.Empty(_ran);

        _world.Runtime.RunFrame();

        Assert.Equal(["first", "second"], _ran);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        _world.Runtime.MainThread.Post(() =>
        {
            _ran.Add("posted before the frame");
            // Posted from inside a running callback, so it lands in the queue during the drain.
            // Holding it for the next frame keeps a callback that reposts itself from trapping the
            // frame in an endless drain.
            _world.Runtime.MainThread.Post(() => _ran.Add("posted while draining"));
        });

        _world.Runtime.RunFrame();
        Assert.Equal(["posted before the frame"], _ran);
        _world.Runtime.RunFrame();

        Assert.Equal(["posted before the frame", "posted while draining"], _ran);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_work_after_it_still_runs()
    {
        _world.ExpectError("Main-thread callback failed: System.InvalidOperationException: late result broke");
        using var capture = LogCapture.Begin();
        _world.Runtime.MainThread.Post(() => throw new InvalidOperationException("late result broke"));
        _world.Runtime.MainThread.Post(() => _ran.Add("next"));

        _world.Runtime.RunFrame();

        Assert.Equal(["next"], _ran);
        // Compares only the start, as an exception's text goes on with its stack trace.
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("Main-thread callback failed: System.InvalidOperationException: late result broke", StringComparison.Ordinal));
    }
}
