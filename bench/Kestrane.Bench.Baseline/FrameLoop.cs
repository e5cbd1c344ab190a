using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The bare frame loop: one frame the app drew into its window, recorded, drawn again every frame through rlgl the
/// way the app's drawing layer sends it (the same textures at their sizes and sampling, the same vertices, draw calls
/// and clips), with the same texture uploads per batch as the app made (a camera feed's frames). Prints the cost of
/// each batch of frames after one unmeasured batch.
/// </summary>
internal static partial class FrameLoop
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    public static unsafe int Run(Options o)
    {
        // The software renderer takes a buffer of a few hundred KB for a large draw and frees it again. In this small
        // process that buffer is mapped afresh and faulted in every frame (nearly half the frame's CPU on a busy
        // page), while the app's long-lived heap keeps it: freed memory stays with the process here too.
        _ = SetMallocOption(TrimThreshold, 256 << 20);
        _ = SetMallocOption(MmapThreshold, 32 << 20);

        // Frames as fast as they go: the cost of a frame, not the frame rate cap.
        RL.SetTargetFPS(0);
        RecordedFrame frame = RecordedFrame.Read(o.Frame);
        Texture2D[] textures = RecordedTextures.Load(frame);
        for (int run = -1; run < o.Runs; run++)
        {
            // The process clock is read outside the allocation count: reading it allocates.
            TimeSpan process = Process.GetCurrentProcess().TotalProcessorTime;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadCpu.Microseconds();
            long wall = Stopwatch.GetTimestamp();
            for (int f = 0; f < o.Frames; f++)
            {
                DrawFrame(frame, textures, o, f);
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

        RecordedTextures.Unload(textures);
        return 0;
    }

    // Compiled optimised at once, as the replay is (RecordedReplay).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void DrawFrame(RecordedFrame frame, Texture2D[] textures, Options o, int index)
    {
        // What the app's drawing layer does to begin the window's frame.
        RL.BeginDrawing();
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        RecordedReplay.Begin(frame, width, height);

        // The textures the app uploaded this many times in a batch, spread evenly over its frames.
        foreach ((int texture, int count) in o.Uploads)
        {
            if ((long)(index + 1) * count / o.Frames > (long)index * count / o.Frames)
            {
                fixed (byte* data = frame.Textures[texture].Pixels)
                {
                    RL.UpdateTexture(textures[texture], data);
                }

                RL.SetTextureFilter(textures[texture], RecordedTextures.Filter(frame, texture));
            }
        }

        RecordedReplay.DrawCalls(frame, textures);
        RL.EndDrawing();
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetMallocOption(int parameter, int value);
}
