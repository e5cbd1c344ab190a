using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop;

internal static class Program
{
    private static int Main()
    {
        // Without a display raylib ends the process outright, so say what is missing first.
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("No display: set DISPLAY, or start the app with scripts/run (which uses xvfb-run when needed).");
            return 2;
        }

        _ = Pictures.WarmUpAsync();
        _ = Fonts.WarmUpAsync(MathF.Min(DesktopHost.DefaultWidth / Ui.ReferenceResolution.X, DesktopHost.DefaultHeight / Ui.ReferenceResolution.Y));
        var runtime = new Runtime(new StopwatchFrameClock());

        // The services (settings, store, translations, devices) come up on a worker while the window opens here:
        // the two take about as long, and the first frame needs both.
        Task<AppServices> starting = Task.Run(() =>
            AppServices.Create(runtime, DataPaths.ForCurrentUser(), Path.Combine(AppContext.BaseDirectory, "Assets")));
        using DesktopHost host = DesktopHost.Open(runtime);
        AppServices services;
        try
        {
            services = starting.GetAwaiter().GetResult();
        }
        catch (SettingsFileException ex)
        {
            Console.Error.WriteLine($"The app cannot start: {ex.Message}");
            return 3;
        }

        using (services)
        {
            services.JoinFrameLoop();
            runtime.Scenes.Register(SceneNames.Boot, BootScene.Build);
            runtime.Scenes.Register(SceneNames.Landing, LandingScene.Build);
            runtime.Scenes.Register(SceneNames.Assessment, AssessmentScene.Build);
            runtime.Scenes.Load(SceneNames.Boot);
            host.Run();
        }

        return 0;
    }
}
