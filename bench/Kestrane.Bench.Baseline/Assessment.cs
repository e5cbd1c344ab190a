using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrane.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The bare window an outside driver clicks through as it does the app's whole assessment: paced as the app is (its
/// first frames unpaced, then 60 per second), a simple page drawn every frame, no reaction to any input, and the
/// interval between buffer swaps logged as the app logs it. Runs until SIGTERM or SIGINT.
/// </summary>
internal static class Assessment
{
    // The app's frames before it paces itself: the boot frame, the landing group's load and the landing's first frame.
    private const int UnpacedFrames = 4;

    public static int Run(string framesPath)
    {
        using var quit = new CancellationTokenSource();
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var log = new FrameTimeLog(framesPath, Path.ChangeExtension(framesPath, ".gc.tsv"), Console.Error.WriteLine);
        RL.SetTargetFPS(0);
        long frame = 0;
        while (!quit.IsCancellationRequested)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.RayWhite);
            RL.DrawRectangle(32, 48, 476, 80, Color.Beige);
            RL.DrawRectangle(32, 840, 476, 60, Color.DarkBlue);
            RL.DrawText("Kestrane Assessment", 48, 72, 28, Color.DarkGray);
            RL.EndDrawing();
            log.Swapped(Stopwatch.GetTimestamp(), "bare");
            if (++frame == UnpacedFrames)
            {
                RL.SetTargetFPS(60);
            }
        }

        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            quit.Cancel();
        }
    }
}
