using System.Buffers.Binary;
using Kestrane.Engine.Media;

namespace Kestrane.Engine.Imaging;

/// <summary>
/// Turns a captured frame into RGBA with rows bottom to top, on the capture thread. Uncompressed 24- and 32-bit
/// bitmaps (what the capture library makes of YUV and RGB formats) are converted directly, without allocating;
/// compressed frames (MJPEG, PNG) go through <see cref="ImageDecoder"/>'s guarded decode. Both keep to its size
/// limit.
/// </summary>
internal sealed class CameraFrameDecoder
{
    private const int FileHeaderSize = 14;
    private const int InfoHeaderSize = 40;
    private const int BiRgb = 0;
    private const int BiBitfields = 3;

    /// <summary>Decodes into the exchange and publishes; false (nothing published) for bytes it cannot read.</summary>
    public bool TryDecode(ReadOnlySpan<byte> image, FrameExchange frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        return TryDecodeBitmap(image, frames) || TryDecodeCompressed(image, frames);
    }

    private static bool TryDecodeBitmap(ReadOnlySpan<byte> image, FrameExchange frames)
    {
        int headerStart = 0;
        int pixelStart = -1;
        if (image.Length >= FileHeaderSize && image[0] == 'B' && image[1] == 'M')
        {
            headerStart = FileHeaderSize;
            pixelStart = BinaryPrimitives.ReadInt32LittleEndian(image[10..]);
        }

        // Stryker disable once Equality : a header with no pixels after it fails the size check below
        if (image.Length < headerStart + InfoHeaderSize)
        {
            return false;
        }

        ReadOnlySpan<byte> header = image[headerStart..];
        int headerSize = BinaryPrimitives.ReadInt32LittleEndian(header);
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int signedHeight = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(header[14..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        int height = Math.Abs(signedHeight);
        bool plain = compression == BiRgb || (compression == BiBitfields && bits == 32);
        if (headerSize < InfoHeaderSize || !ImageDecoder.IsWithinLimit(width, height) || !plain || bits is not (24 or 32))
        {
            return false;
        }

        if (pixelStart < 0)
        {
            pixelStart = headerStart + headerSize + (compression == BiBitfields ? 12 : 0);
        }

        int bytesPerPixel = bits / 8;
        int stride = ((width * bits) + 31) / 32 * 4;
        if (pixelStart < headerStart + headerSize || (long)pixelStart + ((long)stride * height) > image.Length)
        {
            return false;
        }

        Span<byte> target = frames.BeginFrame(width, height);
        // A positive height stores the bottom row first, as textures do; a negative one stores the top row first.
        // Stryker disable once Equality : a height of 0 was refused above
        bool topDown = signedHeight < 0;
        for (int row = 0; row < height; row++)
        {
            ReadOnlySpan<byte> source = image.Slice(pixelStart + (row * stride), width * bytesPerPixel);
            Span<byte> line = target.Slice((topDown ? height - 1 - row : row) * width * 4, width * 4);
            for (int x = 0, s = 0, t = 0; x < width; x++, s += bytesPerPixel, t += 4)
            {
                line[t] = source[s + 2];
                line[t + 1] = source[s + 1];
                line[t + 2] = source[s];
                line[t + 3] = 255;
            }
        }

        frames.PublishFrame();
        return true;
    }

    private static bool TryDecodeCompressed(ReadOnlySpan<byte> image, FrameExchange frames)
    {
        using EncodedPicture picture = EncodedPicture.Open(image);
        if (picture.Fault != ImageFault.None)
        {
            return false;
        }

        // A frame cut short is dropped rather than shown (or captured) with blank rows; the last whole one stays.
        if (picture.ReadPixels(frames.BeginFrame(picture.Width, picture.Height), bottomRowFirst: true) != ImageFault.None)
        {
            return false;
        }

        frames.PublishFrame();
        return true;
    }
}
