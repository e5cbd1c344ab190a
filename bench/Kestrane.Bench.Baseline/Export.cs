using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>
/// The report export done barely, on the same terms as the app's JPEG-only save: the recorded report frame drawn
/// into a render target of its size through rlgl, read back with glReadPixels into a buffer made once (the app makes
/// its picture on a worker at the press, before the read-back), encoded by libjpeg-turbo at quality 75 with a new encoder handle each time (as the app makes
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
        RecordedReplay.Begin(frame, frame.Width, frame.Height);
        RecordedReplay.DrawCalls(frame, textures);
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
