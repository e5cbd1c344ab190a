using Kestrane.Engine.Core;
using Raylib_cs;

namespace Kestrane.Desktop;

internal static class Program
{
    private static int Main()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: set DISPLAY, or start the app with scripts/run (which uses xvfb-run when needed).");
            return 2;
        }

        var runtime = new Runtime(new StopwatchFrameClock());
        runtime.MakeCurrent();
        runtime.Scenes.Register("Boot", _ => { });
        runtime.Scenes.Load("Boot");

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Kestrane Assessment");
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose() && !runtime.IsQuitRequested)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.White);
            runtime.RunFrame();
            Raylib.EndDrawing();
        }

        runtime.Quit();
        Raylib.CloseWindow();
        return 0;
    }
}
