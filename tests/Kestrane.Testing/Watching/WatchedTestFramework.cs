using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestrane.Testing.Watching;

/// <summary>
/// xUnit's own framework with one change: every test, from its class's constructor to its disposal, runs inside
/// an <see cref="ErrorWatch"/>, so an error line logged while a test world is built or torn down fails the test
/// too. A test project turns it on with
/// <c>[assembly: Xunit.TestFramework("Kestrane.Testing.Watching.WatchedTestFramework", "Kestrane.Testing")]</c>.
/// </summary>
public sealed class WatchedTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new WatchedExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
