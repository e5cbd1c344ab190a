using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kestrane.Engine.Imaging;

/// <summary>Turns PNG, JPEG, WebP, GIF or BMP bytes into <see cref="DecodedImage"/> pixels. Runs on any thread.</summary>
internal static class ImageDecoder
{
    // Guards against a small file that claims an enormous picture (a decompression bomb).
    internal const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>The decoded pixels, or null when the bytes are not a complete picture of a known format.</summary>
    public static DecodedImage? TryDecode(byte[] data)
    {
        // Stryker disable once Block : an empty stream gives no codec either
        if (data.Length == 0)
        {
            return null;
        }

        using var stream = new SKMemoryStream(data);
        using SKCodec? codec = SKCodec.Create(stream);
        if (codec is null)
        {
            return null;
        }

        int width = codec.Info.Width;
        int height = codec.Info.Height;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            return null;
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] pixels = new byte[info.BytesSize];
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        SKCodecResult result;
        try
        {
            result = codec.GetPixels(info, pin.AddrOfPinnedObject());
        }
        finally
        {
            pin.Free();
        }

        if (result != SKCodecResult.Success)
        {
            return null;
        }

        FlipRows(pixels, width * 4, height);
        return new DecodedImage(width, height, pixels);
    }

    // Decoders write top row first; the engine's textures start at the bottom.
    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        byte[] row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> upper = pixels.AsSpan(top * stride, stride);
            Span<byte> lower = pixels.AsSpan(bottom * stride, stride);
            upper.CopyTo(row);
            lower.CopyTo(upper);
            row.CopyTo(lower);
        }
    }
}
