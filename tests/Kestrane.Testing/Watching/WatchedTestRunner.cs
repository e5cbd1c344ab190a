/*
 * Puts the error watch around xUnit's invocation step, which a skipped test does not reach, and
 * reports what the watch finds through the same aggregator as the test's own exceptions.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestrane.Testing.Watching;

/// <summary>Runs one test (constructor, body, disposal) inside an <see cref="ErrorWatch"/>; an undeclared error line fails it.</summary>
internal sealed class WatchedTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
    : XunitTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellation)
{
    protected override async Task<Tuple<decimal, string>> InvokeTestAsync(ExceptionAggregator aggregator)
    {
        ErrorWatch watch = ErrorWatch.Begin();
        try
        {
            // Awaited here so that the finally block runs after the test has ended, not at its
            // first await.
            return await base.InvokeTestAsync(aggregator);
        }
        finally
        {
            // Dispose throws on undeclared errors; run through the aggregator, that exception
            // joins the test's own failure instead of replacing it.
            aggregator.Run(watch.Dispose);
        }
    }
}
