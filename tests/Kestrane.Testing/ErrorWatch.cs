using Kestrane.Engine.Logging;
using Xunit.Sdk;

namespace Kestrane.Testing;

/// <summary>
/// Fails a test on an error line it did not declare. The runtime logs and swallows a component's exception (a
/// throwing hook, routine or main-thread callback), so without this a broken hook would pass most tests.
/// Every test project runs its tests on <see cref="Watching.WatchedTestFramework"/>, which watches each test from
/// its class's constructor to its disposal; a test that provokes an error on purpose declares it first with
/// <see cref="Expect"/> (the worlds pass it on).
/// </summary>
public sealed class ErrorWatch : IDisposable
{
    private static readonly AsyncLocal<ErrorWatch?> current = new();

    private readonly LogCapture _capture;
    private readonly List<string> _expected = [];
    private readonly ErrorWatch? _outer;

    private ErrorWatch()
    {
        _outer = current.Value;
        _capture = LogCapture.Begin();
    }

    /// <summary>Whether the current flow is watched.</summary>
    public static bool IsWatching => current.Value is not null;

    /// <summary>Starts watching the current flow (the test and the tasks it starts).</summary>
    public static ErrorWatch Begin()
    {
        var watch = new ErrorWatch();
        current.Value = watch;
        return watch;
    }

    /// <summary>
    /// Declares that the running test may log error lines containing <paramref name="fragment"/>. Outside a
    /// watched test it does nothing.
    /// </summary>
    public static void Expect(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        ErrorWatch? watch = current.Value;
        if (watch is null)
        {
            return;
        }

        lock (watch._expected)
        {
            watch._expected.Add(fragment);
        }
    }

    /// <summary>The error lines logged so far that no declaration covers.</summary>
    public IReadOnlyList<string> Unexpected()
    {
        string[] expected;
        lock (_expected)
        {
            expected = [.. _expected];
        }

        return _capture.Lines
            .Where(l => l.Level == LogLevel.Error && !expected.Any(e => l.Message.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Message)
            .ToList();
    }

    /// <summary>Stops watching; throws when an undeclared error line was logged.</summary>
    public void Dispose()
    {
        _capture.Dispose();
        current.Value = _outer;
        IReadOnlyList<string> unexpected = Unexpected();
        if (unexpected.Count > 0)
        {
            throw new XunitException(
                $"The test logged {unexpected.Count} error line(s) it did not declare with ExpectError:\n" + string.Join("\n", unexpected));
        }
    }
}
