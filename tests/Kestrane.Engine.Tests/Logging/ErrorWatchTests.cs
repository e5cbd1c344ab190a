/*
 * Runs a second ErrorWatch inside the one around each test, to see which logged errors make
 * Dispose throw. Expect goes to the innermost watch begun so far, so its place before or after
 * Begin decides which watch it informs.
 */
using Kestrane.Engine.Logging;
using Xunit.Sdk;

namespace Kestrane.Engine.Tests.Logging;

public sealed class ErrorWatchTests
{
    [Fact]
    public void An_error_line_fails_the_watch_unless_the_test_declared_it()
    {
        ErrorWatch.Expect("declared"); // for the watch around this test, which sees the same lines
        ErrorWatch watch = ErrorWatch.Begin();
        // Matching is by part of the message. The outer "declared" also covers "an undeclared
        // crash", while "declared fault" does not, so only the inner watch fails.
        ErrorWatch.Expect("declared fault");

        Log.Error("a declared fault");
        Log.Warning("an undeclared warning");
        Log.Error("an undeclared crash");
        XunitException failure = Assert.Throws<XunitException>(watch.Dispose);

        Assert.Contains("an undeclared crash", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("a declared fault", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("warning", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_watch_that_saw_only_declared_errors_ends_quietly()
    {
        ErrorWatch.Expect("declared");
        ErrorWatch watch = ErrorWatch.Begin();
        ErrorWatch.Expect("declared");

        Log.Error("a declared fault");

        watch.Dispose();
        // The list can still be read after Dispose.
        Assert.Empty(watch.Unexpected());
    }
}
