using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The report export done barely: the recorded report frame drawn into a render target of its size through rlgl,
/// read back with raylib, encoded by libjpeg-turbo at quality 75 and written to a file. One unmeasured export warms
/// up; the measured one prints its time and the file's size.
/// </summary>
internal static partial class Export
{
    private const int PixelFormatRgba = 7;
    private const int Subsampling420 = 2;
    private const int FlagBottomUp = 2;

    public static unsafe int Run(string framePath, string outPath)
    {
        RecordedFrame frame = RecordedFrame.Read(framePath);
        RenderTexture2D target = RL.LoadRenderTexture(frame.Width, frame.Height);
        Texture2D[] textures = RecordedTextures.Load(frame);
        double ms = 0;
        long size = 0;
        for (int run = 0; run < 2; run++)
        {
            long start = Stopwatch.GetTimestamp();
            Draw(frame, target, textures);
            size = ReadAndEncode(target, outPath);
            ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"EXPORT {ms:0.00} {size}"));
        RecordedTextures.Unload(textures);
        RL.UnloadRenderTexture(target);
        return 0;
    }

    private static void Draw(RecordedFrame frame, RenderTexture2D target, Texture2D[] textures)
    {
        RL.BeginTextureMode(target);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, frame.Width, 0, frame.Height, -1000, 1000));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        byte[] c = frame.ClearColor;
        RL.ClearBackground(new Color(c[0], c[1], c[2], c[3]));
        foreach (RecordedFrame.Call call in frame.Calls)
        {
            if (call.Kind == RecordedFrame.CallKind.Clip)
            {
                Rlgl.DrawRenderBatchActive();
                if (call.Clip.Length == 0)
                {
                    Rlgl.DisableScissorTest();
                }
                else
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(call.Clip[0], call.Clip[1], Math.Max(0, call.Clip[2]), Math.Max(0, call.Clip[3]));
                }

                continue;
            }

            // Triangles as quads with the last corner repeated, as rlgl's default mode wants.
            int count = call.Vertices.Length / 4;
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.SetTexture(call.Texture < 0 ? Rlgl.GetTextureIdDefault() : textures[call.Texture].Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < count; i++)
            {
                for (int repeat = i % 3 == 2 ? 2 : 1; repeat > 0; repeat--)
                {
                    Rlgl.Color4ub(call.Colors[i * 4], call.Colors[(i * 4) + 1], call.Colors[(i * 4) + 2], call.Colors[(i * 4) + 3]);
                    Rlgl.TexCoord2f(call.Vertices[(i * 4) + 2], call.Vertices[(i * 4) + 3]);
                    Rlgl.Vertex2f(call.Vertices[i * 4], call.Vertices[(i * 4) + 1]);
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
    }

    private static unsafe long ReadAndEncode(RenderTexture2D target, string outPath)
    {
        Image image = RL.LoadImageFromTexture(target.Texture);
        nint handle = InitCompress();
        nint buffer = 0;
        nuint size = 0;
        try
        {
            int width = image.Width, height = image.Height;
            if (Compress2(handle, (byte*)image.Data, width, width * 4, height, PixelFormatRgba, ref buffer, ref size, Subsampling420, 75, FlagBottomUp) != 0)
            {
                throw new InvalidOperationException("libjpeg-turbo could not encode the frame.");
            }

            using FileStream file = File.Create(outPath);
            file.Write(new ReadOnlySpan<byte>((void*)buffer, (int)size));
            return (long)size;
        }
        finally
        {
            if (buffer != 0)
            {
                Free(buffer);
            }

            _ = Destroy(handle);
            RL.UnloadImage(image);
        }
    }

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjInitCompress")]
    private static partial nint InitCompress();

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjCompress2")]
    private static unsafe partial int Compress2(nint handle, byte* source, int width, int pitch, int height, int pixelFormat, ref nint jpegBuffer, ref nuint jpegSize, int subsampling, int quality, int flags);

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjFree")]
    private static partial void Free(nint buffer);

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjDestroy")]
    private static partial int Destroy(nint handle);
}
