using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// A recorded frame's drawing sent through rlgl as the app's drawing layer sends it: the same set-up, clips and
/// draws, each draw in the app's chunks. The window's frame loop and the report export both replay with it. Its
/// methods are compiled optimised at once: a short-lived process otherwise runs some batches in its precompiled code,
/// whose calls into raylib cost about twice as much, and others after tiering up, in the same run.
/// </summary>
internal static class RecordedReplay
{
    // The app's drawing layer sends a draw in chunks of this many vertices.
    private const int ChunkVertices = 3 * 512;

    /// <summary>What the app's drawing layer does to begin a frame of <paramref name="width"/> × <paramref name="height"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Begin(RecordedFrame frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, -1000, 1000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        byte[] c = frame.ClearColor;
        RL.ClearBackground(new Color(c[0], c[1], c[2], c[3]));
    }

    /// <summary>The frame's clips and draws, then the batch sent and the clip lifted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DrawCalls(RecordedFrame frame, Texture2D[] textures)
    {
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
}
