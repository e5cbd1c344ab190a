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

    public void Dispose()
    {
        if (!ErrorWatch.IsWatching)
        {
            throw new InvalidOperationException("The test class was disposed outside the error watch.");
        }
    }
}
