using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The bare program the app is measured against: the same window as the app, and nothing of the app.
/// <c>startup</c> draws one frame and says so; <c>frames</c> draws a recorded app frame again and again and prints
/// the cost of each batch of frames (<see cref="FrameLoop"/>); <c>export</c> does the report export's work on a
/// recorded frame (<see cref="Export"/>).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Kestrane.Bench.Baseline startup | frames frame=FRAME key=value... | export FRAME OUT.jpg");
            return 2;
        }

        OpenWindow();
        try
        {
            return args[0] switch
            {
                "startup" => Startup(),
                "frames" => FrameLoop.Run(Options.Parse(args.AsSpan(1))),
                "export" when args.Length == 3 => Export.Run(args[1], args[2]),
                "assessment" when args.Length == 2 => Assessment.Run(args[1]),
                _ => 2,
            };
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    // The same calls, flags and size as the app's window.
    private static void OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(540, 960, "Kestrane Assessment");
        RL.SetWindowMinSize(270, 480);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
    }

    private static int Startup()
    {
        // The app's first frames run unpaced; so does this one.
        RL.SetTargetFPS(0);
        RL.BeginDrawing();
        RL.ClearBackground(Color.RayWhite);
        RL.EndDrawing();
        TimeSpan sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"[Startup] First frame drawn {sinceStart.TotalMilliseconds:0} ms after process start.");
        Console.Out.Flush();
        return 0;
    }
}
