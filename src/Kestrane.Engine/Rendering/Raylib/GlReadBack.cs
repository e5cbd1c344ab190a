using System.Runtime.InteropServices;

namespace Kestrane.Engine.Rendering.Raylib;

/// <summary>
/// glReadPixels of the bound frame buffer straight into a caller's buffer: raylib's own read-back allocates a new
/// buffer with the C allocator every time, which keeps the memory of every frame-sized read it ever made.
/// </summary>
internal static partial class GlReadBack
{
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    /// <summary>Reads <paramref name="width"/>×<paramref name="height"/> RGBA pixels, bottom row first, into <paramref name="pixels"/>.</summary>
    public static unsafe void Read(int width, int height, Span<byte> pixels)
    {
        if (pixels.Length < width * height * 4)
        {
            throw new ArgumentException($"{pixels.Length} bytes cannot hold {width}×{height} RGBA pixels.", nameof(pixels));
        }

        // Stryker disable once Statement : RGBA rows are whole multiples of 4 bytes, so any alignment up to GL's default 4 lays them out alike
        PixelStore(PackAlignment, 4);
        fixed (byte* data = pixels)
        {
            ReadPixels(0, 0, width, height, Rgba, UnsignedByte, data);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void ReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);
}
