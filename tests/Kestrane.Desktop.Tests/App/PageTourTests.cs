/*
 * Runs PageTour over the enabled languages and gathers layout problems at each stop, and checks
 * separately that a landscape window fills its sides with the page's colour. Both tests draw
 * through the window fixture that the collection shares, so the one that resizes the window has to
 * restore it. The tour needs no window for its text checks; only the screenshots depend on one.
 */
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// Every page, modal and the report in every shipped language: each shown text fits its rectangle, no two shown
/// texts overlap, and the graph's axis labels keep clear of its disc. With a display each stop is also saved as a
/// screenshot (KESTRANE_TOUR_SHOTS names the folder; by default the pixel tests' output folder), and the saved report
/// (JPEG and PDF) beside them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PageTourTests(WindowFixture fixture) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-tour-{Guid.NewGuid():N}");

    /// <summary>
    /// Each enabled language gives two cases, one with the ordinary answers and one with the
    /// longest name and lists, so three enabled languages would make six.
    /// </summary>
    public static TheoryData<string, bool> ShippedLanguages()
    {
        var codes = new TheoryData<string, bool>();
        foreach (LocalizationTable table in LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization")))
        {
            foreach (Language language in table.Languages.Where(l => l.Enabled))
            {
                codes.Add(language.Code, false);
                codes.Add(language.Code, true);
            }
        }

        return codes;
    }

    /// <summary>
    /// Allows each channel to differ by 6 of its 255 steps: 200 against 206 passes, 200 against 207
    /// does not. Alpha is not compared.
    /// </summary>
    private static bool Near(Color4 a, Color4 b) =>
        Math.Abs(a.RByte - b.RByte) <= 6 && Math.Abs(a.GByte - b.GByte) <= 6 && Math.Abs(a.BByte - b.BByte) <= 6;

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void In_a_landscape_window_the_side_bars_take_the_colour_of_the_page_shown()
    {
        // The window takes its landscape size before the harness is built on its backend, so the
        // app starts in that shape.
        fixture.ResizeAndSettle(1280, 800);
        try
        {
            using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"), fixture.Window!.Backend);
            app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
            app.Register();
            app.Frames(4);
            Assert.Equal("Welcome", app.CurrentPage);
            using Texture shot = Screenshot.Take(app.Runtime, app.Renderer);
            File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, "landscape-welcome.png"), TextureCodec.EncodePng(shot));

            Assert.True(shot.Width > shot.Height, $"the window is {shot.Width}×{shot.Height}");
            // One column near each edge, both the fifth pixel in: for a width of 1280 these are 4
            // and 1275.
            foreach (int x in new[] { 4, shot.Width - 5 })
            {
                Color4 side = shot.GetPixel(x, shot.Height / 2);
                Assert.True(Near(side, Kestrane.Desktop.Scenes.Palette.beige), $"side bar pixel ({x}) is {side}, not the welcome page's beige");
            }
        }
        finally
        {
            // The next test drawing into this window must find it back at its size.
            fixture.ResizeAndSettle(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Every_text_of_every_page_and_the_report_fits_its_rectangle_and_overlaps_no_other(string language, bool products)
    {
        string prefix = products ? language + "-products" : language;
        // An environment variable that is unset or empty falls back to the tour folder under the
        // pixel tests' output.
        string shots = Environment.GetEnvironmentVariable("KESTRANE_TOUR_SHOTS") is { Length: > 0 } folder ? folder : Path.Combine(PixelAssert.OutputFolder, "tour");
        Directory.CreateDirectory(shots);
        var problems = new List<string>();
        string pictures = Path.Combine(_root, "pictures");
        using var app = new AppHarness(Path.Combine(_root, "data"), pictures, fixture.Window?.Backend);
        var tour = new PageTour(app, language, products);
        tour.Stopped += (stop, layer) =>
        {
            // Problems are collected, not asserted, so one run reports those of every stop, each
            // prefixed with its language and stop name.
            problems.AddRange(TextFit.Problems(layer).Concat(AxisLabelClearance.Problems(layer)).Select(p => $"{prefix} {stop}: {p}"));
            // The report stop takes no screenshot, as its saved JPEG and PDF are copied after the
            // walk instead.
            if (fixture.Window is not null && stop != "report")
            {
                using Texture shot = Screenshot.Take(app.Runtime, app.Renderer);
                File.WriteAllBytes(Path.Combine(shots, $"{prefix}-{stop}.png"), TextureCodec.EncodePng(shot));
            }
        };

        tour.Walk();

        // The walk returns only after it has seen exactly one JPEG in the album, so index 0 exists
        // here. It does not wait for the PDF, which is why the next step does.
        File.Copy(Directory.GetFiles(Path.Combine(pictures, "Kestrane"), "*.jpg")[0], Path.Combine(shots, $"{prefix}-report.jpg"), overwrite: true);
        app.RunUntil(() => Directory.GetFiles(Path.Combine(pictures, "Kestrane"), "*.pdf").Length == 1, "the report's PDF");
        File.Copy(Directory.GetFiles(Path.Combine(pictures, "Kestrane"), "*.pdf")[0], Path.Combine(shots, $"{prefix}-report.pdf"), overwrite: true);
        // Asserted last, so the screenshots and report copies are on disk to look at even when a
        // text does not fit.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
