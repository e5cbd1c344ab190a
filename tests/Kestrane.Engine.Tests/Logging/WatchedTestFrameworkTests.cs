namespace Kestrane.Engine.Tests.Logging;

// Test worlds are built in constructors and torn down in Dispose: errors logged there must fail the test as well.
public sealed class WatchedTestFrameworkTests : IDisposable
{
    private readonly bool _constructedUnderWatch = ErrorWatch.IsWatching;

    [Fact]
    public void The_test_class_is_built_and_disposed_inside_the_watch()
    {
        Assert.True(_constructedUnderWatch);
        Assert.True(ErrorWatch.IsWatching);
    }

    // Rows xUnit cannot keep between finding and running the tests (a delegate here) are made only when the theory
    // runs, and go their own way through xUnit's runners.
    public static TheoryData<Func<bool>> RowsMadeAtRunTime => new(() => ErrorWatch.IsWatching);

    [Theory]
    [MemberData(nameof(RowsMadeAtRunTime))]
    public void A_theory_whose_rows_are_made_as_it_runs_is_watched_too(Func<bool> watching)
    {
        Assert.True(_constructedUnderWatch);
        Assert.True(watching());
    }

    public void Dispose()
    {
        if (!ErrorWatch.IsWatching)
        {
            throw new InvalidOperationException("The test class was disposed outside the error watch.");
        }
    }
}
