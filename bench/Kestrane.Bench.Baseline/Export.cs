using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The report export done barely, on the same terms as the app's JPEG-only save: the recorded report frame drawn
/// into a render target of its size through rlgl, read back with glReadPixels into a buffer made once (the app keeps
/// its read-back too), encoded by libjpeg-turbo at quality 75 with a new encoder handle each time (as the app makes
/// one per save), and stored with the gallery's crash-safe steps and their seven fsyncs (<see cref="SafeStore"/>).
/// The first export of the process is timed on its own (the app's first save is), then one unmeasured export, then
/// the measured warm one; it prints both times and the file's size.
/// </summary>
internal static partial class Export
{
    private const int PixelFormatRgba = 7;
    private const int Subsampling420 = 2;
    private const int FlagBottomUp = 2;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    public static unsafe int Run(string framePath, string outPath)
    {
        RecordedFrame frame = RecordedFrame.Read(framePath);
        RenderTexture2D target = RL.LoadRenderTexture(frame.Width, frame.Height);
        Texture2D[] textures = RecordedTextures.Load(frame);
        byte[] readBack = new byte[frame.Width * frame.Height * 4];
        string folder = Path.GetDirectoryName(Path.GetFullPath(outPath))!;
        double first = 0, warm = 0;
        long size = 0;
        for (int run = 0; run < 3; run++)
        {
            long start = Stopwatch.GetTimestamp();
            Draw(frame, target, textures);
            byte[] jpeg = ReadAndEncode(target, readBack);
            SafeStore.Write(folder, Path.GetFileName(outPath), jpeg);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            size = jpeg.Length;
            first = run == 0 ? ms : first;
            warm = ms;
            File.Delete(outPath);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"EXPORT {warm:0.00} {size} {first:0.00}"));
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

    private static unsafe byte[] ReadAndEncode(RenderTexture2D target, byte[] readBack)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        Rlgl.EnableFramebuffer(target.Id);
        fixed (byte* pixels = readBack)
        {
            GlReadPixels(0, 0, width, height, GlRgba, GlUnsignedByte, pixels);
        }

        Rlgl.DisableFramebuffer();
        nint handle = InitCompress();
        nint buffer = 0;
        nuint size = 0;
        try
        {
            fixed (byte* pixels = readBack)
            {
                if (Compress2(handle, pixels, width, width * 4, height, PixelFormatRgba, ref buffer, ref size, Subsampling420, 75, FlagBottomUp) != 0)
                {
                    throw new InvalidOperationException("libjpeg-turbo could not encode the frame.");
                }
            }

            // The app hands the saver a managed copy of the JPEG too.
            byte[] jpeg = new byte[(int)size];
            Marshal.Copy(buffer, jpeg, 0, jpeg.Length);
            return jpeg;
        }
        finally
        {
            if (buffer != 0)
            {
                Free(buffer);
            }

            _ = Destroy(handle);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void GlReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjInitCompress")]
    private static partial nint InitCompress();

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjCompress2")]
    private static unsafe partial int Compress2(nint handle, byte* source, int width, int pitch, int height, int pixelFormat, ref nint jpegBuffer, ref nuint jpegSize, int subsampling, int quality, int flags);

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjFree")]
    private static partial void Free(nint buffer);

    [LibraryImport("libturbojpeg.so.0", EntryPoint = "tjDestroy")]
    private static partial int Destroy(nint handle);
}
