using BenchmarkDotNet.Attributes;
using Kestrane.Assessment.Flow;
using Kestrane.Bench.Hosting;
using Kestrane.Engine.Core;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The real assessment scene, headless, on the profile page. A page move is the page manager's move (save the shown
/// sub-page, close it, open the next, load it) followed by the layout pass; the baseline is one whole steady frame
/// of the same page. Moves go forward through the four sub-pages and back again, so every invocation ends where it
/// began.
/// </summary>
[MemoryDiagnoser]
public class PageMoveBenchmarks : IDisposable
{
    private BenchWorld? _world;
    private PageManager? _manager;
    private Runtime? _runtime;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Start(window: false, new FixedFrameClock(0.1f));
        var flow = new AppFlow(_world);
        flow.Boot();
        flow.GoTo("Profile");
        _runtime = _world.Runtime;
        _manager = flow.Manager;
        _runtime.RunFrames(10);
        for (int i = 0; i < 20; i++)
        {
            Moves();
        }
    }

    [Benchmark(Baseline = true, Description = "steady frame, profile page")]
    public void Frame() => _runtime!.RunFrame();

    [Benchmark(OperationsPerInvoke = 6, Description = "page move, profile sub-pages")]
    public void PageMove() => Moves();

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        GC.SuppressFinalize(this);
    }

    private void Moves()
    {
        for (int i = 0; i < 3; i++)
        {
            _manager!.NextPage();
            _world!.Ui.Layout(_runtime!);
        }

        for (int i = 0; i < 3; i++)
        {
            _manager!.PrevPage();
            _world!.Ui.Layout(_runtime!);
        }
    }
}
