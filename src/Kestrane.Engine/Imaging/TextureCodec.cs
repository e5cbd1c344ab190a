using Kestrane.Engine.Rendering;
using SkiaSharp;

namespace Kestrane.Engine.Imaging;

/// <summary>JPEG and PNG encoding of textures, and decoding of pictures into textures (rows flipped to bottom-up).</summary>
public static class TextureCodec
{
    /// <summary>Encodes at <paramref name="quality"/> (1–100, 4:2:0); the alpha channel is dropped.</summary>
    public static byte[] EncodeJpeg(Texture texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int clamped = Math.Clamp(quality, 1, 100);
        return TurboJpegEncoder.TryEncode(texture, clamped, out byte[] jpeg) ? jpeg : Encode(texture, SKEncodedImageFormat.Jpeg, clamped);
    }

    public static byte[] EncodePng(Texture texture) => Encode(texture, SKEncodedImageFormat.Png, 100);

    /// <summary>A texture of the picture, straight alpha, row 0 at the bottom.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole picture within the decoder's limit.</exception>
    public static Texture Decode(ReadOnlySpan<byte> encoded)
    {
        using EncodedPicture picture = ImageDecoder.Open(encoded);
        var texture = new Texture(picture.Width, picture.Height);
        try
        {
            ImageDecoder.ReadPixels(picture, texture.Pixels, bottomRowFirst: true);
        }
        catch (InvalidDataException)
        {
            texture.Dispose();
            throw;
        }

        // Stryker disable once Statement : a new texture has no GPU copy yet, so its first draw uploads it whatever its version
        texture.Apply();
        return texture;
    }

    private static byte[] Encode(Texture texture, SKEncodedImageFormat format, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        CopyRowsFlipped(texture.Pixels, bitmap.GetPixelSpan(), texture.Width * 4, texture.Height);
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(format, quality)
            ?? throw new InvalidOperationException($"The encoder gave no {format} data for a {texture.Width}×{texture.Height} texture.");
        return data.ToArray();
    }

    private static void CopyRowsFlipped(ReadOnlySpan<byte> source, Span<byte> target, int stride, int rows)
    {
        for (int row = 0; row < rows; row++)
        {
            source.Slice(row * stride, stride).CopyTo(target.Slice((rows - 1 - row) * stride, stride));
        }
    }
}
