using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Tests.Storage;

namespace Kestrane.Engine.Tests.Media.Gallery;

/// <summary>
/// Kills a process that saves sets into an album (tests/GalleryCrashChild), at each step of a save in turn and at
/// random moments, and checks what the album holds once a saver has swept it, as the app does at its next start: the
/// files that were there before, untouched, and whole sets with their full bytes, under names with no gap in their
/// counters; nothing in the working folder.
/// </summary>
public sealed class GallerySaveKillTests : IDisposable
{
    private const int RandomKills = 100;
    private const int RandomSeed = 20270103;

    // Taken names before the child's first save: a whole set, and a lone document of the user's that makes the first
    // attempt at " (2)" fail half-way, so taking a file back is among the steps.
    private static readonly (string Name, byte[] Bytes)[] earlier =
    [
        ("report.jpg", [1, 2, 3]),
        ("report.pdf", [4, 5, 6]),
        ("report (2).pdf", [7, 8, 9]),
    ];

    private const int FirstFreeCounter = 3;

    private readonly TempFolder _folder = new();
    private readonly Runtime _runtime = new(new FixedFrameClock(1f / 60f));

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_save_killed_before_any_one_of_its_steps_leaves_only_whole_sets_once_swept()
    {
        var outcomes = new List<int>();
        for (int stopAt = 1; ; stopAt++)
        {
            Assert.True(stopAt <= 100, "the save never ran to its end");
            string pictures = _folder.PathOf("at-" + stopAt.ToString(CultureInfo.InvariantCulture));
            SeedAlbum(pictures);
            (int exitCode, string output, string error) = RunChild(pictures, stopAt, saves: 1);
            if (exitCode == 0)
            {
                // Every step has been a kill point: the run that meets none stores its set.
                Assert.Equal(1, await SweepAndCheck(pictures, "after a save that ran to its end"));
                break;
            }

            string step = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            Assert.True(step.StartsWith($"step {stopAt.ToString(CultureInfo.InvariantCulture)} ", StringComparison.Ordinal), $"the child was not stopped at step {stopAt}: exit {exitCode}, {error}");
            AssertNamesHoldWholeFiles(pictures, "killed before " + step);
            outcomes.Add(await SweepAndCheck(pictures, "killed before " + step));
        }

        // Once a set is complete no kill loses it: killed before the early steps the save stores nothing, after them
        // the set. That both happen also guards the test itself.
        Assert.True(outcomes.Count >= 15, $"only {outcomes.Count} steps");
        Assert.Contains(0, outcomes);
        Assert.Contains(1, outcomes);
        Assert.Equal(outcomes.Order(), outcomes);
    }

    [Fact]
    public async Task A_sweep_killed_before_any_one_of_its_steps_leaves_only_whole_sets_once_swept_again()
    {
        int sweepsCut = 0;
        for (int saveStop = 1; ; saveStop++)
        {
            string pictures = _folder.PathOf("save-" + saveStop.ToString(CultureInfo.InvariantCulture));
            SeedAlbum(pictures);
            if (RunChild(pictures, saveStop, saves: 1).ExitCode == 0)
            {
                break;
            }

            for (int sweepStop = 1; ; sweepStop++)
            {
                // The restart, killed in turn before each step of its sweep, on a copy of what the killed save left.
                string restarted = _folder.PathOf($"save-{saveStop.ToString(CultureInfo.InvariantCulture)}-sweep-{sweepStop.ToString(CultureInfo.InvariantCulture)}");
                CopyAlbum(pictures, restarted);
                (_, string output, _) = RunChild(restarted, sweepStop, saves: 1);
                if (output.Contains("swept", StringComparison.Ordinal))
                {
                    break;
                }

                sweepsCut++;
                string step = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
                Assert.InRange(await SweepAndCheck(restarted, $"save killed before step {saveStop}, its sweep before {step}"), 0, 1);
            }
        }

        // Guards the test itself: some kills left a sweep steps to cut, as a complete set left to finish does.
        Assert.True(sweepsCut >= 3, $"only {sweepsCut} sweeps were cut short");
    }

    [Fact]
    public async Task A_set_cut_short_between_its_renames_whose_other_name_was_taken_meanwhile_moves_whole_to_the_next_name()
    {
        string pictures = _folder.PathOf("pictures");
        SeedAlbum(pictures);
        (int exitCode, _, string error) = RunChild(pictures, "rename .pdf", saves: 1);
        Assert.True(exitCode != 0, $"the child was not stopped: {error}");
        string album = Path.Combine(pictures, GalleryCrashSet.Album);
        Assert.True(File.Exists(Path.Combine(album, $"report ({FirstFreeCounter}).jpg")), "the picture was not renamed in before the kill");
        byte[] users = [10, 11];
        string taken = Path.Combine(album, $"report ({FirstFreeCounter}).pdf");
        await File.WriteAllBytesAsync(taken, users, TestContext.Current.CancellationToken);

        await new GallerySaver(_runtime, pictures).Sweep(GalleryCrashSet.Album);

        Assert.Equal(users, await File.ReadAllBytesAsync(taken, TestContext.Current.CancellationToken));
        string next = $"report ({FirstFreeCounter + 1})";
        Assert.Equal(
            ((string[])[.. earlier.Select(e => e.Name), Path.GetFileName(taken), next + ".jpg", next + ".pdf"]).Order(StringComparer.Ordinal),
            Directory.GetFiles(album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(GalleryCrashSet.picture, await File.ReadAllBytesAsync(Path.Combine(album, next + ".jpg"), TestContext.Current.CancellationToken));
        Assert.Equal(GalleryCrashSet.document, await File.ReadAllBytesAsync(Path.Combine(album, next + ".pdf"), TestContext.Current.CancellationToken));
        Assert.Empty(Directory.GetFileSystemEntries(WorkFolder(pictures)));
    }

    [Fact]
    public async Task Saves_killed_at_random_moments_leave_only_whole_sets_once_swept()
    {
        string pictures = _folder.PathOf("pictures");
        SeedAlbum(pictures);
        var random = new Random(RandomSeed);
        int confirmed = 0;
        int cutShort = 0;
        for (int round = 0; round < RandomKills; round++)
        {
            int delayMs = random.Next(0, 40);
            string context = $"seed {RandomSeed}, round {round}, killed {delayMs} ms after it was ready";
            confirmed += RunChildAndKill(pictures, delayMs, context);

            // The child's next run sweeps the album itself, and may be killed while it does: a copy is swept here.
            string copy = _folder.PathOf("swept-" + round.ToString(CultureInfo.InvariantCulture));
            CopyAlbum(pictures, copy);
            cutShort += Directory.EnumerateFileSystemEntries(WorkFolder(copy)).Any() ? 1 : 0;
            AssertNamesHoldWholeFiles(copy, context);
            int sets = await SweepAndCheck(copy, context);
            Assert.True(sets >= confirmed, $"{sets} sets stored, {confirmed} reported saved ({context})");
            Directory.Delete(copy, recursive: true);
        }

        // Guards the test itself: kills that never land inside a save would prove nothing.
        Assert.True(cutShort >= RandomKills / 4, $"only {cutShort} of {RandomKills} kills cut a save short (seed {RandomSeed})");
    }

    /// <summary>Sweeps as the app does at start, then checks the album; returns the number of sets the child stored.</summary>
    private async Task<int> SweepAndCheck(string pictures, string context)
    {
        await new GallerySaver(_runtime, pictures).Sweep(GalleryCrashSet.Album);
        string album = Path.Combine(pictures, GalleryCrashSet.Album);

        Assert.True(!Directory.Exists(WorkFolder(pictures)) || !Directory.EnumerateFileSystemEntries(WorkFolder(pictures)).Any(), $"the working folder holds leftovers ({context})");
        foreach ((string name, byte[] bytes) in earlier)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(album, name))), $"{name} changed ({context})");
        }

        string[] names = [.. Directory.GetFiles(album).Select(Path.GetFileName).Except(earlier.Select(e => e.Name)).Order(StringComparer.Ordinal)!];
        int sets = names.Length / 2;
        string[] expected = [.. Enumerable.Range(FirstFreeCounter, sets).SelectMany(c => (string[])[$"report ({c}).jpg", $"report ({c}).pdf"]).Order(StringComparer.Ordinal)];
        Assert.True(expected.SequenceEqual(names), $"the album holds [{string.Join(", ", names)}] ({context})");
        foreach (string name in names)
        {
            byte[] wanted = name.EndsWith(".jpg", StringComparison.Ordinal) ? GalleryCrashSet.picture : GalleryCrashSet.document;
            Assert.True(wanted.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(album, name))), $"{name} is not whole ({context})");
        }

        return sets;
    }

    /// <summary>Even before a sweep, a name in the album is taken only with its file's full content.</summary>
    private static void AssertNamesHoldWholeFiles(string pictures, string context)
    {
        string album = Path.Combine(pictures, GalleryCrashSet.Album);
        foreach (string name in Directory.GetFiles(album).Select(Path.GetFileName).Except(earlier.Select(e => e.Name))!)
        {
            byte[] wanted = name!.EndsWith(".jpg", StringComparison.Ordinal) ? GalleryCrashSet.picture : GalleryCrashSet.document;
            Assert.True(wanted.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(album, name))), $"{name} is there before its content ({context})");
        }
    }

    private static void SeedAlbum(string pictures)
    {
        string album = Directory.CreateDirectory(Path.Combine(pictures, GalleryCrashSet.Album)).FullName;
        foreach ((string name, byte[] bytes) in earlier)
        {
            File.WriteAllBytes(Path.Combine(album, name), bytes);
        }
    }

    private static string WorkFolder(string pictures) => Path.Combine(pictures, GalleryCrashSet.Album, GallerySaver.DefaultWorkFolder);

    private static void CopyAlbum(string from, string to)
    {
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static (int ExitCode, string Output, string Error) RunChild(string pictures, int stopAt, int saves) =>
        RunChild(pictures, stopAt.ToString(CultureInfo.InvariantCulture), saves);

    private static (int ExitCode, string Output, string Error) RunChild(string pictures, string stopAt, int saves)
    {
        ProcessStartInfo start = ChildStart(pictures, stopAt, saves);
        return ChildProcess.Run(start, TimeSpan.FromSeconds(60));
    }

    /// <summary>Lets the child save for <paramref name="delayMs"/> after it is ready, then kills it.</summary>
    /// <returns>How many saves the child reported done.</returns>
    private static int RunChildAndKill(string pictures, int delayMs, string context)
    {
        ProcessStartInfo start = ChildStart(pictures, stopAt: "0", saves: 0);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var ready = new ManualResetEventSlim();
        int saved = 0;
        var errors = new StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.Set();
            }
            else if (e.Data is not null && e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref saved);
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
                Assert.Fail($"The gallery crash child did not start ({context}): {errors}");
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
            Assert.True(errors.ToString().Trim().Length == 0, $"The gallery crash child failed ({context}): {errors}");
        }

        return Volatile.Read(ref saved);
    }

    private static ProcessStartInfo ChildStart(string pictures, string stopAt, int saves)
    {
        string? path = typeof(GallerySaveKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "GalleryCrashChild")?.Value;
        Assert.True(File.Exists(path), $"GalleryCrashChild was not built at '{path}': build the test project first.");
        var start = new ProcessStartInfo(Dotnet.Host())
        {
            RedirectStandardInput = true, // the child ends when this closes, should the test process die
        };
        start.ArgumentList.Add(path!);
        start.ArgumentList.Add(pictures);
        start.ArgumentList.Add(stopAt);
        start.ArgumentList.Add(saves.ToString(CultureInfo.InvariantCulture));
        return start;
    }
}
