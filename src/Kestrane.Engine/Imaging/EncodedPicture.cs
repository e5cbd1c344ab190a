using SkiaSharp;

namespace Kestrane.Engine.Imaging;

/// <summary>
/// Encoded bytes opened for decoding: <see cref="Fault"/> tells whether they are a picture within
/// <see cref="ImageDecoder.MaxPixels"/>, and only then are its pixels read, once, into a buffer the caller owns.
/// Nothing is allocated for the pixels until the size is known and allowed, so a small file that claims an
/// enormous picture costs nothing. A ref struct, so opening a camera frame adds no garbage of its own.
/// </summary>
internal readonly ref struct EncodedPicture : IDisposable
{
    private readonly SKData? _data;
    private readonly SKCodec? _codec;

    private EncodedPicture(SKData? data, SKCodec? codec, ImageFault fault)
    {
        _data = data;
        _codec = codec;
        Fault = fault;
        Width = codec?.Info.Width ?? 0;
        Height = codec?.Info.Height ?? 0;
    }

    /// <summary><see cref="ImageFault.None"/>, <see cref="ImageFault.Unreadable"/> or <see cref="ImageFault.TooLarge"/>.</summary>
    public ImageFault Fault { get; }

    /// <summary>The size the bytes claim (0 when unreadable); known before any pixel is decoded.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4: the bytes <see cref="ReadPixels"/> fills.</summary>
    public int ByteCount => Width * Height * 4;

    /// <summary>Opens the bytes and checks the size they claim; never throws for bad data.</summary>
    public static EncodedPicture Open(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty)
        {
            return new EncodedPicture(null, null, ImageFault.Unreadable);
        }

        SKData data = SKData.CreateCopy(encoded);
        SKCodec? codec = SKCodec.Create(data);
        if (codec is null)
        {
            data.Dispose();
            return new EncodedPicture(null, null, ImageFault.Unreadable);
        }

        SKImageInfo info = codec.Info;
        ImageFault fault = info.Width <= 0 || info.Height <= 0 ? ImageFault.Unreadable
            : ImageDecoder.IsWithinLimit(info.Width, info.Height) ? ImageFault.None
            : ImageFault.TooLarge;
        return new EncodedPicture(data, codec, fault);
    }

    /// <summary>
    /// Decodes into <paramref name="target"/> (<see cref="ByteCount"/> bytes) as RGBA with straight alpha, rows
    /// from the bottom (as textures hold them) or from the top (as Skia bitmaps do). A picture cut short is
    /// <see cref="ImageFault.Incomplete"/>, not a picture with blank rows.
    /// </summary>
    public unsafe ImageFault ReadPixels(Span<byte> target, bool bottomRowFirst)
    {
        if (Fault != ImageFault.None || _codec is null)
        {
            throw new InvalidOperationException($"A picture that failed to open ({Fault}) has no pixels to read.");
        }

        if (target.Length != ByteCount)
        {
            throw new ArgumentException($"A {Width}×{Height} picture needs {ByteCount} bytes, not {target.Length}.", nameof(target));
        }

        // Straight alpha: the codec's default premultiplies translucent pixels, which darkens them when drawn.
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        fixed (byte* pointer = target)
        {
            result = _codec.GetPixels(info, (IntPtr)pointer);
        }

        if (result != SKCodecResult.Success)
        {
            return result == SKCodecResult.IncompleteInput ? ImageFault.Incomplete : ImageFault.Unreadable;
        }

        if (bottomRowFirst)
        {
            FlipRows(target, Width * 4, Height);
        }

        return ImageFault.None;
    }

    public void Dispose()
    {
        _codec?.Dispose();
        _data?.Dispose();
    }

    // Swaps rows through a small stack buffer, so flipping allocates nothing whatever the width.
    private static void FlipRows(Span<byte> pixels, int stride, int height)
    {
        Span<byte> chunk = stackalloc byte[1024];
        // Stryker disable once Equality : the middle row of an odd height swapped with itself stays put
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            for (int at = 0; at < stride; at += chunk.Length)
            {
                int length = Math.Min(chunk.Length, stride - at);
                Span<byte> upper = pixels.Slice((top * stride) + at, length);
                Span<byte> lower = pixels.Slice((bottom * stride) + at, length);
                upper.CopyTo(chunk);
                lower.CopyTo(upper);
                chunk[..length].CopyTo(lower);
            }
        }
    }
}
