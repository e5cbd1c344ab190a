using System.Runtime.InteropServices;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Imaging;

/// <summary>
/// JPEG encoding through the system's libjpeg-turbo (libturbojpeg.so.0): several times faster than Skia's encoder
/// on a full-size picture, and byte-for-byte the encoder the system's other tools use. Reads the texture's bottom-up rows
/// directly. When the library is missing, <see cref="TryEncode"/> answers false once with a warning and the caller
/// falls back.
/// </summary>
internal static partial class TurboJpegEncoder
{
    private const string Library = "libturbojpeg.so.0";
    private const int PixelFormatRgba = 7;
    private const int Subsampling420 = 2;
    private const int FlagBottomUp = 2;

    private static readonly Lazy<bool> available = new(Probe);

    public static unsafe bool TryEncode(Texture texture, int quality, out byte[] jpeg)
    {
        jpeg = [];
        if (!available.Value)
        {
            return false;
        }

        nint handle = InitCompress();
        if (handle == 0)
        {
            return false;
        }

        nint buffer = 0;
        nuint size = 0;
        try
        {
            fixed (byte* pixels = texture.Pixels)
            {
                int result = Compress2(handle, pixels, texture.Width, texture.Width * 4, texture.Height, PixelFormatRgba, ref buffer, ref size, Subsampling420, quality, FlagBottomUp);
                if (result != 0 || buffer == 0)
                {
                    return false;
                }
            }

            jpeg = new byte[(int)size];
            Marshal.Copy(buffer, jpeg, 0, jpeg.Length);
            return true;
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

    private static bool Probe()
    {
        if (NativeLibrary.TryLoad(Library, out nint library))
        {
            NativeLibrary.Free(library);
            return true;
        }

        Log.Warning("[Jpeg] libjpeg-turbo (libturbojpeg.so.0) is not installed; pictures are encoded more slowly.");
        return false;
    }

    [LibraryImport(Library, EntryPoint = "tjInitCompress")]
    private static partial nint InitCompress();

    [LibraryImport(Library, EntryPoint = "tjCompress2")]
    private static unsafe partial int Compress2(nint handle, byte* source, int width, int pitch, int height, int pixelFormat, ref nint jpegBuffer, ref nuint jpegSize, int subsampling, int quality, int flags);

    [LibraryImport(Library, EntryPoint = "tjFree")]
    private static partial void Free(nint buffer);

    [LibraryImport(Library, EntryPoint = "tjDestroy")]
    private static partial int Destroy(nint handle);
}
