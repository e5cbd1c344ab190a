namespace Kestrane.Engine.Imaging;

/// <summary>
/// The one way encoded pictures (PNG, JPEG, WebP, GIF, BMP) become pixels: downloaded images, picture files,
/// textures and compressed camera frames all pass the same size limit and report failures in the same words.
/// Straight-alpha RGBA; runs on any thread. The throwing forms here raise <see cref="InvalidDataException"/>;
/// <see cref="EncodedPicture"/> is the form for callers that drop bad data without a message (camera frames).
/// </summary>
internal static class ImageDecoder
{
    /// <summary>
    /// The largest picture decoded: 64 megapixels, 256 MiB of RGBA. Counting pixels rather than sides bounds the
    /// memory a small file that claims an enormous picture can make us allocate (a decompression bomb) whatever
    /// its shape, and keeps width × height × 4 within an int.
    /// </summary>
    internal const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>The subject of the failure messages for bytes with no name.</summary>
    internal const string Bytes = "The bytes are";

    public static bool IsWithinLimit(int width, int height) => width > 0 && height > 0 && (long)width * height <= MaxPixels;

    /// <summary>
    /// The pixels with rows from the bottom, as textures hold them. <paramref name="subject"/> is how a failure
    /// message starts: "The bytes are", "The body is", "'face.png' is".
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole picture within the limit.</exception>
    public static DecodedImage Decode(ReadOnlySpan<byte> encoded, string subject = Bytes)
    {
        using EncodedPicture picture = Open(encoded, subject);
        byte[] pixels = new byte[picture.ByteCount];
        ReadPixels(picture, pixels, bottomRowFirst: true, subject);
        return new DecodedImage(picture.Width, picture.Height, pixels);
    }

    /// <summary>Opens the bytes for <see cref="ReadPixels"/>, once their size is known to be allowed.</summary>
    /// <exception cref="InvalidDataException">The bytes are no picture, or one over the limit.</exception>
    public static EncodedPicture Open(ReadOnlySpan<byte> encoded, string subject = Bytes)
    {
        EncodedPicture picture = EncodedPicture.Open(encoded);
        if (picture.Fault != ImageFault.None)
        {
            InvalidDataException failure = Failure(picture.Fault, subject, picture.Width, picture.Height);
            picture.Dispose();
            throw failure;
        }

        return picture;
    }

    /// <exception cref="InvalidDataException">The picture's data is cut short or damaged.</exception>
    public static void ReadPixels(in EncodedPicture picture, Span<byte> target, bool bottomRowFirst, string subject = Bytes)
    {
        ImageFault fault = picture.ReadPixels(target, bottomRowFirst);
        if (fault != ImageFault.None)
        {
            throw Failure(fault, subject, picture.Width, picture.Height);
        }
    }

    private static InvalidDataException Failure(ImageFault fault, string subject, int width, int height) => new(fault switch
    {
        ImageFault.TooLarge => $"{subject} a {width}×{height} picture, more than the {MaxPixels / (1024 * 1024)} megapixels the decoder reads.",
        ImageFault.Incomplete => $"{subject} a picture cut short: its data ends before its last row.",
        _ => $"{subject} not a picture the decoder can read (PNG or JPEG expected).",
    });
}
