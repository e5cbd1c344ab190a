using System.Reflection;
using Xunit.v3;

namespace Kestrane.Testing.Watching;

/// <summary>
/// xUnit's own framework with one change: every test, from its class's constructor to its disposal, runs inside
/// an <see cref="ErrorWatch"/>, so an error line logged while a test world is built or torn down fails the test
/// too. A test project turns it on with
/// <c>[assembly: Xunit.TestFramework(typeof(Kestrane.Testing.Watching.WatchedTestFramework))]</c>.
/// </summary>
/// <remarks>
/// xUnit runs each test of a reflection-based test case (a fact, a theory row, a theory enumerated only when it
/// runs) through the one test runner in <see cref="XunitTestRunner.Instance"/>; the framework puts the watched
/// runner there before it runs any test, so no test case kind is left out.
/// </remarks>
public sealed class WatchedTestFramework : XunitTestFramework
{
    // Both constructors: xUnit passes the configuration file's name where the framework takes one.
    public WatchedTestFramework()
    {
    }

    public WatchedTestFramework(string? configFileName)
        : base(configFileName)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(Assembly assembly)
    {
        XunitTestRunner.Instance = WatchedTestRunner.Instance;
        return base.CreateExecutor(assembly);
    }
}
