using System.Diagnostics;
using System.Reflection;
using Kestrane.Assessment.Debug;

namespace Kestrane.Assessment.Tests.Debug;

/// <summary>The logging operations of <see cref="DebugSettings"/> must vanish from every build without DEBUG.</summary>
public sealed class ReleaseBuildTests
{
    private static readonly HashSet<string> logMethods = ["Log", "LogWarning", "LogError"];
    private static readonly string debugSettings = typeof(DebugSettings).FullName!;

    [Fact]
    public void The_logging_operations_are_compiled_only_with_the_debug_symbol()
    {
        foreach (string name in logMethods)
        {
            MethodInfo method = typeof(DebugSettings).GetMethod(name, [typeof(string), typeof(DebugModule)])!;
            Assert.Equal(["DEBUG"], method.GetCustomAttributes<ConditionalAttribute>().Select(c => c.ConditionString));
        }
    }

    [Fact]
    public void The_scanner_sees_the_calls_of_this_test_assembly_exactly_when_it_was_built_with_debug()
    {
        // The behaviour tests call all three; only a DEBUG compile of this assembly keeps those calls.
        List<string> calls = CallScanner.FindCalls(typeof(ReleaseBuildTests).Assembly.Location, debugSettings, logMethods);

#if DEBUG
        Assert.Equal(logMethods, calls.Select(c => c[(c.LastIndexOf('.') + 1)..]).ToHashSet());
#else
        Assert.Empty(calls);
#endif
    }

    [Fact]
    public void A_release_build_of_the_app_holds_no_call_to_the_logging_operations()
    {
        string artifacts = Path.Combine(Path.GetTempPath(), "kestrane-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            string assembly = BuildRelease(artifacts);

            Assert.Empty(CallScanner.FindCalls(assembly, debugSettings, logMethods));
            // The operations themselves stay, so code built with DEBUG against this assembly still links.
            Assert.Superset(logMethods, CallScanner.MethodNames(assembly, debugSettings));
        }
        finally
        {
            if (Directory.Exists(artifacts))
            {
                Directory.Delete(artifacts, recursive: true);
            }
        }
    }

    private static string BuildRelease(string artifacts)
    {
        string project = Path.Combine(Repository.Root(), "src", "Kestrane.Assessment", "Kestrane.Assessment.csproj");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in (string[])["build", project, "-c", "Release", "--artifacts-path", artifacts, "--disable-build-servers", "-nologo", "-v", "q"])
        {
            start.ArgumentList.Add(argument);
        }

        // Properties of the outer build that runs these tests must not leak into this one.
        foreach (string key in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(4)), "The release build did not finish in time.");
        Assert.True(process.ExitCode == 0, $"The release build failed:\n{output.Result}\n{errors.Result}");

        return Directory.GetFiles(Path.Combine(artifacts, "bin", "Kestrane.Assessment"), "Kestrane.Assessment.dll", SearchOption.AllDirectories)
            .Single(p => p.Contains("release", StringComparison.OrdinalIgnoreCase));
    }
}
