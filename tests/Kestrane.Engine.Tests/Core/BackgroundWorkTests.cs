/*
 * Checks how quitting the runtime deals with work handed to its Background runner. Quit first
 * waits for pending tasks, up to QuitWaitLimit, and then raises Quitting, so the tests observe the
 * state from inside that event or just after Quit returns. PendingCount shows which work still
 * holds a quit up: finished and failed tasks leave it, a hung one stays.
 */
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Core;

/// <summary>Work on worker threads that the runtime's quit waits for, so a file being written is not cut off.</summary>
public sealed class BackgroundWorkTests
{
    private readonly TestWorld _world = new(build: (scene, world) => world.AddRecorder(scene.CreateObject("A")));

    [Fact]
    public void Quit_waits_for_work_started_just_before_it_then_the_components_and_the_store_hear_of_it()
    {
        using var written = new ManualResetEventSlim();
        bool writtenWhenQuitting = false;
        // Samples the flag at the moment the event is raised; a check after Quit could not tell
        // whether the write ended before or after the listeners ran.
        _world.Runtime.Quitting += () => writtenWhenQuitting = written.IsSet;
        _world.Runtime.RunFrame();

        // A write that takes a while, as a report's document does, and a quit right after it starts.
        _world.Runtime.Background.Run(() =>
        {
            Thread.Sleep(100);
            written.Set();
        });
        _world.Runtime.Quit();

        Assert.True(writtenWhenQuitting, "The store flushed, and the process could have ended, before the write was done.");
        Assert.Contains("A.Quit", _world.Recorder.Calls);
        Assert.Equal(0, _world.Runtime.Background.PendingCount);
    }

    [Fact]
    public void Quit_goes_on_without_work_that_outlasts_the_limit_and_says_so()
    {
        using var hung = new ManualResetEventSlim();
        bool quitting = false;
        _world.Runtime.Quitting += () => quitting = true;
        _world.Runtime.QuitWaitLimit = TimeSpan.FromMilliseconds(20);
        // Blocks its worker until the event is set in the finally block, so it surely outlasts the
        // 20 ms limit, which the log message gives as 0.02 s.
        _world.Runtime.Background.Run(hung.Wait);
        using var capture = LogCapture.Begin();
        try
        {
            _world.Runtime.Quit();

            Assert.True(quitting);
            Assert.Equal(1, _world.Runtime.Background.PendingCount);
            Assert.Contains("[Runtime] 1 background tasks had not ended 0.02 s after the quit; quitting without them.", capture.Messages);
        }
        finally
        {
            // Frees the worker even when an assertion fails; otherwise it would stay blocked on
            // the event.
            hung.Set();
        }
    }

    [Fact]
    public async Task Work_that_fails_ends_its_task_with_the_fault_and_no_longer_holds_up_a_quit()
    {
        Task failed = _world.Runtime.Background.Run(() => throw new IOException("disk full"));

        IOException fault = await Assert.ThrowsAsync<IOException>(() => failed);

        Assert.Equal("disk full", fault.Message);
        Assert.Equal(0, _world.Runtime.Background.PendingCount);
        // With a zero timeout this can only succeed if nothing is pending, so the failed task no
        // longer counts.
        Assert.True(_world.Runtime.Background.WaitForAll(TimeSpan.Zero));
    }
}
