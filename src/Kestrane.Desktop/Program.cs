using Kestrane.Assessment.Results;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop;

internal static class Program
{
    /// <summary>The app's folder in the user's data folder.</summary>
    public const string DataFolderName = "kestrane-assessment";

    /// <summary>The log's file name in the data folder's logs folder (older files are kestrane.1.log and so on).</summary>
    public const string LogFileName = "kestrane.log";

    /// <summary>Prints the data folder and ends, so scripts use the folder the app uses without working it out again.</summary>
    public const string PrintDataFolderOption = "--print-data-folder";

    private const int NoDisplayExitCode = 2;
    private const int StartupFailedExitCode = 3;

    private static int Main(string[] args)
    {
        StartupTimeline.MarkMainEntered();
        if (Array.IndexOf(args, PrintDataFolderOption) >= 0)
        {
            Console.Out.WriteLine(UserData().Root);
            return 0;
        }

        string assets = Path.Combine(AppContext.BaseDirectory, "Assets");

        // Without a display raylib ends the process outright, so say what is missing first; a start-up fault is
        // still found and reported, on standard error and in the log. A signal here ends the process at once: this
        // path keeps nothing (no frame loop, nothing written to the store) that a signal could lose.
        if (!RaylibWindow.DisplayAvailable)
        {
            try
            {
                using AppServices checkedServices = AppServices.Create(new Runtime(new StopwatchFrameClock()), UserData(), assets);
            }
            catch (StartupFailure failure)
            {
                Console.Error.WriteLine(failure.Message);
                return StartupFailedExitCode;
            }

            Console.Error.WriteLine("No display: set DISPLAY, or start the app with scripts/run (which uses xvfb-run when needed).");
            return NoDisplayExitCode;
        }

        // Before the first picture or camera frame is allocated (README, Performance: GC settings).
        NativeHeap.GiveBigBlocksBackWhenFreed();
        _ = Pictures.WarmUpAsync();
        _ = Fonts.WarmUpAsync(MathF.Min(DesktopHost.DefaultWidth / Ui.referenceResolution.X, DesktopHost.DefaultHeight / Ui.referenceResolution.Y));
        var runtime = new Runtime(new StopwatchFrameClock());

        // From here on SIGTERM and SIGINT end the run through the frame loop, on the error screen too: a signal while
        // the window opens or the services start is acted on at the loop's first turn.
        using var signals = new QuitOnSignal(runtime);

        // The services (settings, store, translations, devices) come up on a worker while the window opens here:
        // the two take about as long, and the first frame needs both.
        Task<AppServices> starting = Task.Run(() => AppServices.Create(runtime, UserData(), assets));
        using DesktopHost host = DesktopHost.Open(runtime);
        StartupTimeline.MarkWindowOpen();
        AppServices services;
        try
        {
            services = starting.GetAwaiter().GetResult();
        }
        catch (StartupFailure failure)
        {
            Console.Error.WriteLine(failure.Message);
            if (!failure.CanBeShown)
            {
                return StartupFailedExitCode;
            }

            runtime.Scenes.Register(SceneNames.StartupError, scene => StartupErrorScene.Build(scene, failure));
            runtime.Scenes.Load(SceneNames.StartupError);
            host.Run();
            return StartupFailedExitCode;
        }

        using (services)
        using (host.FrameTimes = FrameTimeRecording.StartIfAsked(runtime, host.Window.Backend, UserData()))
        {
            services.JoinFrameLoop();
            runtime.Scenes.Register(SceneNames.Boot, BootScene.Build);
            runtime.Scenes.Register(SceneNames.Landing, LandingScene.Build);
            runtime.Scenes.RegisterSteps(SceneNames.Assessment, AssessmentScene.Build);
            runtime.Scenes.Load(SceneNames.Boot);

            // The close button is "Close the app": an assessment whose report was not saved is asked about first.
            host.CloseButtonPressed = () => UnsavedReportGuard.Quit(runtime);

            // The boot scene's frames are not drawn: the landing, built a frame later, is the first picture.
            host.Run(firstScreenReady: () => runtime.Scenes.GetLoadedScene(SceneNames.Landing) is not null);
        }

        return 0;
    }

    private static DataPaths UserData() => DataPaths.ForCurrentUser(DataFolderName);
}
