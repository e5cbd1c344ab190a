using Xunit.v3;

namespace Kestrane.Testing.Watching;

/// <summary>
/// Runs one test (constructor, body, disposal) inside an <see cref="ErrorWatch"/>; an undeclared error line fails
/// it. xUnit builds the test class and runs the body and the disposal in the flow this starts, so the watch reaches
/// them and the tasks they start.
/// </summary>
internal sealed class WatchedTestRunner : XunitTestRunner
{
    private WatchedTestRunner()
    {
    }

    public static new WatchedTestRunner Instance { get; } = new();

    protected override async ValueTask<TimeSpan> RunTest(XunitTestRunnerContext ctxt)
    {
        ArgumentNullException.ThrowIfNull(ctxt);
        ErrorWatch watch = ErrorWatch.Begin();
        try
        {
            return await base.RunTest(ctxt);
        }
        finally
        {
            ctxt.Aggregator.Run(watch.Dispose);
        }
    }
}
