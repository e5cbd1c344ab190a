using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The bare program the app is measured against: the same window as the app, and nothing of the app.
/// <c>startup</c> draws one frame and says so; <c>frames</c> draws a given number of textured quads and glyphs
/// per frame and prints the cost of each batch of frames; <c>export</c> does the report export's work on a recorded
/// frame (<see cref="Export"/>).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Kestrane.Bench.Baseline startup | frames key=value... | export FRAME OUT.jpg");
            return 2;
        }

        OpenWindow();
        try
        {
            return args[0] switch
            {
                "startup" => Startup(),
                "frames" => Frames(Options.Parse(args.AsSpan(1))),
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

    private static unsafe int Frames(Options o)
    {
        // Frames as fast as they go: the cost of a frame, not the frame rate cap.
        RL.SetTargetFPS(0);
        Texture2D[] textures = [MakeTexture(Color.SkyBlue, Color.Beige), MakeTexture(Color.Orange, Color.White)];
        int[] codepoints = [.. Enumerable.Range(0x20, 0x17F - 0x20 + 1)];
        Font font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "DejaVuSans.ttf"), o.GlyphSize, codepoints, codepoints.Length);
        byte[][] runs = GlyphRuns(o.Glyphs, Math.Max(1, o.GlyphCalls));
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();

        for (int run = -1; run < o.Runs; run++)
        {
            // The process clock is read outside the allocation count: reading it allocates.
            TimeSpan process = Process.GetCurrentProcess().TotalProcessorTime;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadCpu.Microseconds();
            long wall = Stopwatch.GetTimestamp();
            for (int frame = 0; frame < o.Frames; frame++)
            {
                RL.BeginDrawing();
                RL.ClearBackground(Color.RayWhite);
                DrawQuads(o, textures, width, height);
                for (int r = 0; r < runs.Length; r++)
                {
                    fixed (byte* text = runs[r])
                    {
                        RL.DrawTextEx(font, (sbyte*)text, new Vector2(8f, 8f + (r % 40 * o.GlyphSize)), o.GlyphSize, 0f, Color.DarkGray);
                    }
                }

                RL.EndDrawing();
            }

            double cpuPerFrame = (ThreadCpu.Microseconds() - cpu) / o.Frames;
            double wallPerFrame = Stopwatch.GetElapsedTime(wall).TotalMicroseconds / o.Frames;
            double bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / o.Frames;
            double processPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - process).TotalMicroseconds / o.Frames;
            if (run >= 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RUN {cpuPerFrame:0.0} {wallPerFrame:0.0} {bytesPerFrame:0.0} {processPerFrame:0.0}"));
            }
        }

        RL.UnloadFont(font);
        foreach (Texture2D t in textures)
        {
            RL.UnloadTexture(t);
        }

        return 0;
    }

    private static void DrawQuads(Options o, Texture2D[] textures, int width, int height)
    {
        int perCall = Math.Max(1, o.Quads / Math.Max(1, o.QuadCalls));
        int columns = Math.Max(1, (int)(width / o.QuadSide));
        var source = new Rectangle(0, 0, 64, 64);
        for (int q = 0; q < o.Quads; q++)
        {
            Texture2D texture = textures[q / perCall % 2];
            float x = q % columns * o.QuadSide % width;
            float y = q / columns * o.QuadSide % height;
            RL.DrawTexturePro(texture, source, new Rectangle(x, y, o.QuadSide, o.QuadSide), Vector2.Zero, 0f, Color.White);
        }
    }

    private static Texture2D MakeTexture(Color a, Color b)
    {
        Image image = RL.GenImageChecked(64, 64, 8, 8, a, b);
        Texture2D texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return texture;
    }

    // Glyph text split into as many runs as the app makes text draw calls, null-terminated for raylib.
    private static byte[][] GlyphRuns(int glyphs, int calls)
    {
        const string letters = "KestraneAssessmentàèéìòùčšžŁőű0123456789";
        var result = new byte[calls][];
        for (int c = 0; c < calls; c++)
        {
            int count = (glyphs / calls) + (c < glyphs % calls ? 1 : 0);
            var text = new StringBuilder(count);
            for (int i = 0; i < count; i++)
            {
                text.Append(letters[(c + i) % letters.Length]);
            }

            result[c] = Encoding.UTF8.GetBytes(text.Append('\0').ToString());
        }

        return result;
    }
}
