/*
 * Runs the app in AppHarness, frame by frame, through the hand-over from one client to the next:
 * idle covering, the question about an unsaved report, and opening a saved one. The constructor
 * seeds a temporary data folder, the tests reach the results page through WalkToResults, and then
 * they advance frames or press controls and read back the page, the static Database and the log.
 * Where a test sets an idle time, Idle must write it before the harness is built. Database and
 * Services are static, so the tests sit in one collection, which keeps them from running in
 * parallel with each other. PlayingVideo and RecordingViewer replace the real player and viewer.
 */
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Results;
using Kestrane.Assessment.UI;
using Kestrane.Desktop.Tests.Shutdown;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// One client after another on one machine: an unattended screen is covered and then cleared, an unsaved report is
/// asked about before it is dropped, and a saved one can be opened. Time is the harness's frame clock (0.1 s a frame).
/// </summary>
[Collection(AppCollection.Name)]
public sealed class BetweenClientsTests : IDisposable
{
    /// <summary>
    /// 60 seconds at 0.1 s a frame give 600 frames; the waits below are this number plus or minus a
    /// small margin.
    /// </summary>
    private const int FramesPerMinute = 600;
    private const string Client = "Giulia Bianchi";

    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-clients-").FullName;
    private readonly string _data;
    private readonly string _pictures;

    public BetweenClientsTests()
    {
        _data = Path.Combine(_root, "data");
        _pictures = Path.Combine(_root, "pictures");
        // The store is seeded before a harness opens it, which lets WalkToResults start from the
        // welcome page without filling in the form.
        RegisteredStore.Seed(_data);
    }

    public void Dispose()
    {
        // Services are static, so they are reset here to keep this test's registrations from
        // reaching the next one.
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_unattended_results_page_is_covered_after_the_idle_time_and_the_client_is_ended_a_minute_later()
    {
        // A limit of one minute, 600 frames, keeps the run short; the file has to be there when
        // the harness starts.
        Idle(minutes: 1);
        using var capture = LogCapture.Begin();
        using var app = new AppHarness(_data, _pictures);
        WalkToResults(app);
        Database.clientData = new ClientData("Giulia", "Bianchi", "giulia.bianchi@clinic.it", true); // as the form's save leaves it
        // The reference is taken now because the test must still reach this texture, to see it
        // disposed, after the client has been ended.
        Texture photo = Database.photoFrame!;
        var prompt = app.Runtime.FindFirst<ClientIdleWatch>()!;

        // Input in the last seconds counts: the minute runs from the last of it.
        Move(app, new Vector2(10f, 10f));
        // 590 frames stay under the limit of 600. The movement after them restarts the count, so
        // although about 1180 frames have passed by the check, only 591 of them follow the last
        // input and no prompt is up. The 20 frames after that bring it to 611, past the limit.
        app.Frames(FramesPerMinute - 10);
        Move(app, new Vector2(20f, 10f));
        app.Frames(FramesPerMinute - 10);
        Assert.False(prompt.IsPrompting);
        app.Frames(20);
        Assert.True(app.Object("Idle Prompt").ActiveInHierarchy);
        // The selected control is read one frame after the prompt was found active.
        app.Frames(1);
        Assert.Equal("Idle Continue", app.Selected?.Name);

        // Escape is Continue: the client stays, and the idle time starts again.
        app.Keys(KeyCode.Escape);
        Assert.False(app.Object("Idle Prompt").ActiveInHierarchy);
        Assert.Equal("Results", app.CurrentPage);
        Assert.True(Database.HoldsAssessment());
        // 610 frames after Escape the prompt is back, which shows that Continue restarted the idle
        // time and did not switch the watch off.
        app.Frames(FramesPerMinute + 10);
        Assert.True(prompt.IsPrompting);

        // A stray movement while it is up leaves it up and starts its minute again.
        app.Frames(FramesPerMinute / 2);
        Move(app, new Vector2(30f, 10f));
        // By the check the prompt has been up for about 891 frames, 300 before the movement and
        // 591 from it on. Without the restart its minute would have run out at 600.
        app.Frames(FramesPerMinute - 10);
        Assert.Equal(("Results", true), (app.CurrentPage, app.Object("Idle Prompt").ActiveInHierarchy));
        // About nine frames of the prompt's minute remain, and the page change takes its own time,
        // so the test waits for the page and not for a fixed count.
        app.RunUntil(() => app.CurrentPage == "Registration", "the empty form for the next client");

        Assert.False(Database.HoldsAssessment());
        Assert.Equal((string.Empty, true), (Database.userName, photo.IsDisposed));
        Assert.Equal((string.Empty, string.Empty), (Database.clientData.firstName, Database.clientData.mail));
        // Inactive labels are searched too, since a hidden label that kept the name could show it
        // to the next client.
        Assert.DoesNotContain(app.Runtime.FindAll<Label>(includeInactive: true), l => l.Text.Contains("Giulia", StringComparison.Ordinal));

        // Nobody has touched the fresh form: there is no one to hide, so it is never covered, nor built again.
        ClientIdleWatch fresh = app.Runtime.FindFirst<ClientIdleWatch>()!;
        // Three minutes is three times the idle limit, checked after each minute so that a prompt
        // that came and went is more likely to be seen.
        for (int minute = 0; minute < 3; minute++)
        {
            app.Frames(FramesPerMinute);
            Assert.False(fresh.IsPrompting);
        }

        // A page built again would carry a new watch, so finding the same instance shows the form
        // was left alone.
        Assert.Same(fresh, app.Runtime.FindFirst<ClientIdleWatch>());
        Assert.DoesNotContain(capture.Messages, m => m.Contains("Giulia", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_playing_is_someone_at_the_machine_and_an_idle_time_of_0_never_covers_the_screen()
    {
        Idle(minutes: 1);
        using (var app = new AppHarness(_data, _pictures))
        {
            WalkToResults(app);
            var watch = app.Runtime.FindFirst<ClientIdleWatch>()!;
            var video = new PlayingVideo();
            // The watch is handed a player that reports itself as playing, so no real video is
            // needed.
            watch._video = video;
            // A first input is needed here: a screen nobody has touched is not covered, and the
            // check below would then pass without the video having any part in it.
            Move(app, new Vector2(10f, 10f));
            app.Frames(3 * FramesPerMinute);
            Assert.False(watch.IsPrompting);

            video.IsPlaying = false;
            // With the player stopped, the same watch prompts within 610 frames, so it was the
            // playing video that held it back for the 1800 before.
            app.Frames(FramesPerMinute + 10);
            Assert.True(watch.IsPrompting);
        }

        // The idle time is changed between two app runs: the first harness is disposed, the
        // services are reset, and the new file is written before the second harness starts.
        Services.Reset();
        Idle(minutes: 0);
        using var off = new AppHarness(_data, _pictures);
        WalkToResults(off);
        Move(off, new Vector2(10f, 10f));
        // 100 frames are enough: if 0 were taken as a limit of no time at all, the prompt would be
        // up almost at once.
        off.Frames(100);
        Assert.False(off.Runtime.FindFirst<ClientIdleWatch>()!.IsPrompting);
    }

    [Fact]
    public void New_client_and_close_ask_before_an_unsaved_report_is_dropped_and_go_on_at_once_after_a_save()
    {
        using var app = new AppHarness(_data, _pictures);
        WalkToResults(app);
        var translations = Services.Get<LocalizationService>();

        // Escape keeps the assessment: the keyboard starts on keeping it.
        app.Press("New Client");
        Assert.True(app.Object("Unsaved Report Modal").ActiveInHierarchy);
        app.Frames(1);
        Assert.Equal("Keep Assessment", app.Selected?.Name);
        // The same modal serves both requests, and the text of its proceed button tells them
        // apart: one wording for a new client, another for quitting.
        Assert.Equal(translations.Translate("unsaved.newClient"), ProceedText(app));
        app.Keys(KeyCode.Escape);
        Assert.Equal(("Results", false, true), (app.CurrentPage, app.Object("Unsaved Report Modal").ActiveInHierarchy, Database.HoldsAssessment()));

        app.Press("Close App");
        Assert.Equal(translations.Translate("unsaved.quit"), ProceedText(app));
        app.Press("Keep Assessment");
        Assert.False(app.Runtime.IsQuitRequested);

        // A saved report, then an answer changed: the record is no longer the one saved.
        app.SaveReport();
        // Escape closes the popup that the save brought up, so the next press reaches the page.
        app.Keys(KeyCode.Escape);
        int bone = Database.boneAging;
        Database.boneAging = bone + 1;
        app.Press("Close App");
        Assert.True(app.Object("Unsaved Report Modal").ActiveInHierarchy);
        app.Keys(KeyCode.Escape);
        // Putting the old value back makes the record equal to the saved one again, so the next
        // press goes ahead without a question.
        Database.boneAging = bone;

        SceneObject modal = app.Object("Unsaved Report Modal");
        app.Press("New Client");
        Assert.False(modal.ActiveSelf);
        // RunUntil returns the number of frames it ran; fewer than 100 means the form came within
        // 10 seconds of the clock.
        int frames = Kestrane.Testing.Frames.RunUntil(app.Runtime, () => app.CurrentPage == "Registration", "the next client's form, at once after the save");
        Assert.True(frames < 100, $"The form came {frames} frames after the press.");

        // The window's close button asks as "Close the app" does.
        WalkToResults(app, register: true);
        // The next client's assessment has not been saved, so Quit must raise the question and
        // leave the quit request unset until the drop is confirmed.
        UnsavedReportGuard.Quit(app.Runtime);
        app.Frames(1);
        Assert.Equal((true, false), (app.Object("Unsaved Report Modal").ActiveInHierarchy, app.Runtime.IsQuitRequested));
        app.Press("Drop Assessment");
        Assert.True(app.Runtime.IsQuitRequested);
    }

    [Fact]
    public void The_saved_report_popup_opens_the_saved_pdf_in_the_viewer_and_stays_until_dismissed_or_its_seconds_pass()
    {
        using var capture = LogCapture.Begin();
        var backend = new ClearsRecorded();
        using var app = new AppHarness(_data, _pictures, backend);
        var viewer = new RecordingViewer { IsAvailable = true };
        // Replaces the viewer service, so opening a document adds its path to a list and starts no
        // program.
        Services.Set<IFileViewer>(viewer);
        WalkToResults(app);

        app.SaveReport();
        app.Frames(1);
        Assert.Equal("Open Document", app.Selected?.Name);
        app.Frames(50); // past the 2 seconds it used to last
        app.Keys(KeyCode.Enter);
        // The save must have left exactly one PDF, and the path handed to the viewer must be that
        // file's.
        string pdf = Assert.Single(Directory.GetFiles(Path.Combine(_pictures, "Kestrane"), "*.pdf"));
        Assert.Equal([pdf], viewer.Opened);
        Assert.False(app.Object("Report Popup").ActiveSelf);

        // Without a viewer there is nothing to offer; the popup goes by itself, or at Escape.
        viewer.IsAvailable = false;
        app.SaveReport();
        Assert.False(app.Object("Open Document").ActiveSelf);
        // The popup is still up after 70 frames and gone after 90, so it closes by itself between
        // 7 and 9 seconds.
        app.Frames(70);
        Assert.True(app.Object("Report Popup").ActiveSelf);
        app.Frames(20);
        Assert.False(app.Object("Report Popup").ActiveSelf);
        app.SaveReport();
        app.Keys(KeyCode.Escape);
        Assert.False(app.Object("Report Popup").ActiveSelf);
        Assert.Single(viewer.Opened);
        Assert.DoesNotContain(capture.Messages, m => m.Contains("Giulia", StringComparison.Ordinal));

        // The report's picture read back is freed once encoded, and its drawing on the GPU goes with its client.
        Assert.True(ReportSavePicture.LastReadBack!.IsDisposed);
        // The render target is fetched while its client is still there, to be checked for disposal
        // once the next form is up. The report was saved, so New Client goes ahead without the
        // modal.
        RenderTexture target = app.Runtime.FindFirst<ReportSavePicture>()!._rt!;
        app.Press("New Client");
        app.RunUntil(() => app.CurrentPage == "Registration", "the next client's form");
        Assert.True(target.IsDisposed);
        Assert.NotSame(target, app.Runtime.FindFirst<ReportSavePicture>()!._rt);
    }

    private void Idle(float minutes)
    {
        Directory.CreateDirectory(Path.Combine(_data, "Settings"));
        // The invariant culture keeps the decimal point: half a minute is written as 0.5 even
        // where the system's language would write 0,5.
        File.WriteAllText(Path.Combine(_data, "Settings", "PrivacySettings.yaml"), $"idleMinutes: {minutes.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n");
    }

    private static void Move(AppHarness app, Vector2 to)
    {
        // The movement is followed by one frame so that the app takes it in; that frame counts
        // towards the idle time.
        app.Input.MoveTo(to);
        app.Frames(1);
    }

    private static string ProceedText(AppHarness app) =>
        app.Object("Drop Assessment").FindDescendant("Label")!.GetComponent<Label>()!.Text;

    /// <summary>From the welcome page (after the form, with <paramref name="register"/>) to the results, with a photo.</summary>
    private static void WalkToResults(AppHarness app, bool register = false)
    {
        if (register)
        {
            app.Register();
        }

        app.WalkToResultsWithAPhoto(Client);
    }

    /// <summary>
    /// Starts out playing and stays so until the test clears IsPlaying; nothing is loaded or
    /// decoded.
    /// </summary>
    private sealed class PlayingVideo : IVideoPlayer
    {
        public string Url { get; set; } = string.Empty;

        public bool IsPrepared => true;

        public bool IsPlaying { get; set; } = true;

        public void Prepare()
        {
        }

        public void Play() => IsPlaying = true;

        public void Pause() => IsPlaying = false;

        public void Stop() => IsPlaying = false;
    }

    /// <summary>The headless renderer, noting which target each clear went to.</summary>
    private sealed class ClearsRecorded : IRenderBackend
    {
        private readonly HeadlessRenderBackend _inner = new(540, 960);
        private RenderTexture? _target;

        public List<(RenderTexture? Target, Color4 Color)> Clears { get; } = [];

        public int SurfaceWidth => _inner.SurfaceWidth;

        public int SurfaceHeight => _inner.SurfaceHeight;

        public float DpiScale => _inner.DpiScale;

        public void BeginTarget(RenderTexture? target)
        {
            // The target is remembered because Clear is not told which one it acts on; Clear pairs
            // its colour with the last target begun.
            _target = target;
            _inner.BeginTarget(target);
        }

        public void Clear(Color4 color)
        {
            Clears.Add((_target, color));
            _inner.Clear(color);
        }

        public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture) => _inner.DrawTriangles(vertices, texture);

        public void SetClip(Rect? pixels) => _inner.SetClip(pixels);

        public void EndTarget() => _inner.EndTarget();

        public void ReadPixels(RenderTexture source, Texture destination) => _inner.ReadPixels(source, destination);

        public Texture CaptureSurface() => _inner.CaptureSurface();
    }

    private sealed class RecordingViewer : IFileViewer
    {
        public List<string> Opened { get; } = [];

        public bool IsAvailable { get; set; }

        public void Open(string path) => Opened.Add(path);
    }
}
