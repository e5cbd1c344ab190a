using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Raylib;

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

        var runtime = new Runtime(new StopwatchFrameClock());
        runtime.Scenes.Register("Boot", _ => { });
        runtime.Scenes.Load("Boot");

        using DesktopHost host = DesktopHost.Open(runtime);
        host.Run();
        return 0;
    }
}
