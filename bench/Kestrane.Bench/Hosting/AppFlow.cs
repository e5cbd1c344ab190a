using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Results;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Bench.Hosting;

/// <summary>Drives the real assessment the way a practitioner does, through the page manager and the controls.</summary>
internal sealed class AppFlow(BenchWorld world)
{
    public static readonly string[] pageOrder = ["Registration", "Welcome", "Profile", "Ageing", "Summary", "Results"];

    public Runtime Runtime => world.Runtime;

    public Scene? Assessment => Runtime.Scenes.GetLoadedScene(SceneNames.Assessment);

    public PageManager Manager => Runtime.FindFirst<PageManager>() ?? throw new InvalidOperationException("No page manager is loaded.");

    public SceneObject Canvas => Find("Assessment Canvas");

    /// <summary>Boots the app and waits out the landing screen until the assessment shows its first page.</summary>
    public void Boot()
    {
        Runtime.Scenes.Load(SceneNames.Boot);
        WaitForAssessment(null);
    }

    /// <summary>Waits until an assessment scene other than <paramref name="previous"/> is up with a page open.</summary>
    public void WaitForAssessment(Scene? previous) =>
        world.RunUntil(
            () => Assessment is { IsLoaded: true } s && !ReferenceEquals(s, previous) && Runtime.Scenes.GetLoadedScene(SceneNames.Landing) is null && OpenPage() is not null,
            what: "the assessment scene");

    public string? OpenPage()
    {
        if (Assessment is null)
        {
            return null;
        }

        SceneObject canvas = Canvas;
        foreach (string name in pageOrder)
        {
            if (canvas.FindDescendant(name) is { ActiveInHierarchy: true })
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>Skips forward (past any gate) until <paramref name="page"/> is open, a frame after each move.</summary>
    public void GoTo(string page)
    {
        for (int i = 0; i < pageOrder.Length && OpenPage() != page; i++)
        {
            Manager.SkipToNextPage();
            Runtime.RunFrame();
        }

        if (OpenPage() != page)
        {
            throw new InvalidOperationException($"Could not reach the {page} page (at {OpenPage() ?? "none"}).");
        }
    }

    /// <summary>
    /// Presses save and runs frames until the saver has written the files; returns the time from the press to the
    /// files in place and the longest frame meanwhile (the press's frame's work included).
    /// </summary>
    public (TimeSpan ToFiles, TimeSpan LongestFrame) SaveReport()
    {
        ReportSavePicture report = Runtime.FindFirst<ReportSavePicture>() ?? throw new InvalidOperationException("No report on the results page.");
        Task? before = world.Gallery.LastSave;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        report.Save();
        TimeSpan longest = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (ReferenceEquals(world.Gallery.LastSave, before) || world.Gallery.LastSave is { IsCompleted: false })
        {
            if (clock.Elapsed.TotalSeconds > 30)
            {
                throw new TimeoutException("Gave up after 30 s waiting for the report's files.");
            }

            long frame = System.Diagnostics.Stopwatch.GetTimestamp();
            Runtime.RunFrame();
            TimeSpan took = System.Diagnostics.Stopwatch.GetElapsedTime(frame);
            longest = took > longest ? took : longest;
        }

        if (!world.Gallery.LastSucceeded)
        {
            throw new InvalidOperationException("The report could not be written.");
        }

        return (System.Diagnostics.Stopwatch.GetElapsedTime(start, world.Gallery.LastWritten), longest);
    }

    /// <summary>Gives the client a photo (a smooth pattern with detail, as a face photo has), as the camera page would.</summary>
    public static void SetPhoto(int width = 720, int height = 960)
    {
        var photo = new Kestrane.Engine.Rendering.Texture(width, height);
        Span<byte> pixels = photo.Pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                pixels[i] = (byte)(128 + (100 * MathF.Sin(x * 0.05f)));
                pixels[i + 1] = (byte)(128 + (90 * MathF.Cos(y * 0.031f)));
                pixels[i + 2] = (byte)((x ^ y) & 0xff);
                pixels[i + 3] = 255;
            }
        }

        photo.Apply();
        Kestrane.Assessment.Data.Database.photoFrame = photo;
        Kestrane.Assessment.Data.Database.photoFull = photo;
    }

    private SceneObject Find(string name)
    {
        foreach (SceneObject root in Assessment?.RootObjects ?? [])
        {
            if (root.Name == name)
            {
                return root;
            }
        }

        throw new InvalidOperationException($"No '{name}' in the assessment scene.");
    }
}
