using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Tests.Storage;

/// <summary>
/// Kills a process that flushes the store in a loop (tests/StoreCrashChild) at random moments, and checks after
/// each kill that the file opens and holds exactly one completed flush: never a mix of two generations.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int KeyCount = 50;
    private const int Rounds = 20;

    // About 10 KB of keys, so one flush rewrites several pages and a torn write would show.
    private static readonly string keyPrefix = new string('k', 200) + "-";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_store_killed_during_flushes_always_reopens_at_one_completed_flush()
    {
        string storeFile = _folder.PathOf("store.db");
        var random = new Random();
        int confirmed = 0;
        int roundsWithFlushes = 0;

        for (int round = 0; round < Rounds; round++)
        {
            int delayMs = random.Next(20, 301);
            int lastPrinted = RunChildAndKill(storeFile, delayMs);
            int floor = Math.Max(confirmed, lastPrinted);
            roundsWithFlushes += lastPrinted > confirmed ? 1 : 0;

            using var capture = LogCapture.Begin();
            using (var store = new SqliteKeyValueStore(storeFile))
            {
                int generation = store.GetInt(keyPrefix + "0");
                string context = $"round {round}, killed after {delayMs} ms, last printed flush {lastPrinted}";
                Assert.True(generation >= floor && generation <= floor + 1, $"generation {generation} ({context})");
                for (int i = 1; i < KeyCount; i++)
                {
                    Assert.True(generation == store.GetInt(keyPrefix + i), $"key {i} differs from key 0 ({context})");
                }

                Assert.Equal(generation == 0 ? "" : generation.ToString(CultureInfo.InvariantCulture), store.GetString("label"));
                Assert.Equal(generation > 0 && generation % 2 == 0, store.HasKey("even"));
                confirmed = generation;
            }

            Assert.Empty(capture.Lines);
            Assert.Empty(Directory.GetFiles(_folder.Root, "*.corrupt-*"));
        }

        // Guards the test itself: kills that all land before the first flush would prove nothing.
        Assert.True(roundsWithFlushes >= Rounds / 2, $"only {roundsWithFlushes} of {Rounds} rounds saw a flush");
    }

    /// <summary>Starts the child, lets it flush for <paramref name="delayMs"/> after it opened the store, kills it.</summary>
    /// <returns>The last generation the child reported as flushed, or 0.</returns>
    private static int RunChildAndKill(string storeFile, int delayMs)
    {
        var start = new ProcessStartInfo(Dotnet.Host())
        {
            RedirectStandardInput = true, // the child ends when this closes, should the test process die
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(storeFile);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(keyPrefix);

        using var ready = new ManualResetEventSlim();
        int lastPrinted = 0;
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.Set();
            }
            else if (e.Data is not null && e.Data.StartsWith("flushed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastPrinted, int.Parse(e.Data.AsSpan(8), CultureInfo.InvariantCulture));
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            if (!ready.Wait(TimeSpan.FromSeconds(20)) || child.HasExited)
            {
                child.WaitForExit(1000);
                Assert.Fail($"The crash child did not start: {errors}");
            }

            Thread.Sleep(delayMs);
        }
        finally
        {
            child.Kill();
            // Without a time-out this also waits for the redirected output to reach the handlers.
            child.WaitForExit();
        }

        lock (errors)
        {
            Assert.True(errors.ToString().Trim().Length == 0, $"The crash child failed: {errors}");
        }

        return Volatile.Read(ref lastPrinted);
    }

    private static string ChildAssembly()
    {
        string? path = typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "StoreCrashChild")?.Value;
        Assert.True(File.Exists(path), $"StoreCrashChild was not built at '{path}': build the test project first.");
        return path!;
    }

}
