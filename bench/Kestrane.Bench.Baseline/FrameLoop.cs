using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    // The app's drawing layer sends a draw in chunks of this many vertices.
    private const int ChunkVertices = 3 * 512;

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

    // The frame's methods are compiled optimised at once: a short-lived process otherwise runs some batches in its
    // precompiled code, whose calls into raylib cost about twice as much, and others after tiering up, in the same run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void DrawFrame(RecordedFrame frame, Texture2D[] textures, Options o, int index)
    {
        // What the app's drawing layer does to begin the window's frame.
        RL.BeginDrawing();
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, -1000, 1000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        byte[] c = frame.ClearColor;
        RL.ClearBackground(new Color(c[0], c[1], c[2], c[3]));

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

        foreach (RecordedFrame.Call call in frame.Calls)
        {
            if (call.Kind == RecordedFrame.CallKind.Clip)
            {
                Clip(call.Clip);
            }
            else
            {
                Draw(call, call.Texture < 0 ? Rlgl.GetTextureIdDefault() : textures[call.Texture].Id);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        RL.EndDrawing();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Clip(int[] clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip.Length == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip[0], clip[1], Math.Max(0, clip[2]), Math.Max(0, clip[3]));
    }

    // Triangles as quads with the last corner repeated, in the app's chunks, as rlgl's default mode wants.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Draw(RecordedFrame.Call call, uint texture)
    {
        float[] v = call.Vertices;
        byte[] colors = call.Colors;
        int count = v.Length / 4;
        for (int start = 0; start < count; start += ChunkVertices)
        {
            int end = Math.Min(count, start + ChunkVertices);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                int p = i * 4;
                for (int repeat = (i - start) % 3 == 2 ? 2 : 1; repeat > 0; repeat--)
                {
                    Rlgl.Color4ub(colors[p], colors[p + 1], colors[p + 2], colors[p + 3]);
                    Rlgl.TexCoord2f(v[p + 2], v[p + 3]);
                    Rlgl.Vertex2f(v[p], v[p + 1]);
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetMallocOption(int parameter, int value);
}
