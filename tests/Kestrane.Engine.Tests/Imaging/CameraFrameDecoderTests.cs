/*
 * Checks that a camera frame given as bitmap or JPEG bytes becomes an upright RGBA texture, and
 * that bytes the decoder cannot read publish no frame. Bitmap builds the input from its header
 * fields, so a test can vary one field and leave the rest valid. Decode runs the bytes through a
 * fresh decoder and FrameExchange and copies the published frame into a texture, which
 * AssertPicture compares with the four colours. Row 0 of a texture is the bottom of the picture,
 * and the expected coordinates depend on that.
 */
using System.Buffers.Binary;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Media;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Imaging;

public sealed class CameraFrameDecoderTests
{
    // Every bitmap holds the same 2×2 picture: top row red and green, bottom row blue and white.
    private static Color4 Red => new(1, 0, 0, 1);

    private static Color4 Green => new(0, 1, 0, 1);

    private static Color4 Blue => new(0, 0, 1, 1);

    private static Color4 White => new(1, 1, 1, 1);

    [Theory]
    [InlineData(24, false, true)]
    [InlineData(24, true, true)]
    [InlineData(32, false, false)]
    [InlineData(32, true, false)]
    public void Uncompressed_bitmaps_arrive_upright_in_rgba(int bits, bool topDown, bool withFileHeader)
    {
        byte[] bitmap = Bitmap(bits, topDown, withFileHeader);

        Texture texture = Decode(bitmap);

        AssertPicture(texture);
    }

    [Fact]
    public void Jpeg_frames_are_decoded_with_the_bottom_row_first()
    {
        using var source = new Texture(16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Row 0 is the bottom, so rows 0 to 7 make the lower half blue and rows 8 to 15
                // the upper half red.
                source.SetPixel(x, y, y < 8 ? Blue : Red);
            }
        }

        Texture texture = Decode(TextureCodec.EncodeJpeg(source, 95));

        Assert.Equal((16, 16), (texture.Width, texture.Height));
        // JPEG is lossy, so the colours are tested against thresholds, at points well away from
        // the edge between rows 7 and 8.
        Assert.True(texture.GetPixel(4, 2).B > 0.8f && texture.GetPixel(4, 2).R < 0.2f, "The bottom should be blue.");
        Assert.True(texture.GetPixel(4, 13).R > 0.8f && texture.GetPixel(4, 13).B < 0.2f, "The top should be red.");
    }

    /// <summary>
    /// These layouts move the pixels away from byte 40 or 54. Three masks after a bare 40-byte
    /// header put them at 52, for example, and a 108-byte header in a file puts them at 14 + 108 =
    /// 122.
    /// </summary>
    public static TheoryData<string, byte[]> PlainBitmapLayouts => new()
    {
        { "bitfields after a 40-byte header", Bitmap(32, false, false, compression: 3) },
        { "bitfields in a file", Bitmap(32, true, true, compression: 3) },
        { "a 108-byte header", Bitmap(24, false, false, headerSize: 108) },
        { "a 108-byte header in a file", Bitmap(32, true, true, headerSize: 108) },
    };

    [Theory]
    [MemberData(nameof(PlainBitmapLayouts))]
    public void Bitmaps_with_masks_or_longer_headers_find_their_pixels(string layout, byte[] bitmap)
    {
        Texture texture = Decode(bitmap, layout);

        AssertPicture(texture);
    }

    /// <summary>
    /// Each entry pairs a fault with bytes that carry it. The Bitmap calls start from a valid
    /// picture and spoil one property, so a refusal can be put down to that property.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFrames
    {
        get
        {
            using var source = new Texture(16, 16);
            byte[] jpeg = TextureCodec.EncodeJpeg(source, 95);
            return new()
            {
                { "empty", [] },
                { "a bitmap header cut short", [(byte)'B', (byte)'M', 1, 2, 3] },
                { "a 12-byte core header", Bitmap(24, false, false, headerSize: 12) },
                { "a 39-byte header", Bitmap(24, false, false, headerSize: 39) },
                { "no width", Bitmap(24, false, false, width: 0) },
                { "no height", Bitmap(24, false, false, height: 0) },
                { "16 bits", Bitmap(16, false, false) },
                { "bitfields of 24 bits", Bitmap(24, false, false, compression: 3) },
                { "run-length coded", Bitmap(24, false, false, compression: 1) },
                { "one byte short", Bitmap(24, false, false, missing: 1) },
                { "pixels inside the header", Bitmap(24, false, true, pixelOffset: 20) },
                { "pixels at the start of the file", Bitmap(24, false, true, pixelOffset: 0) },
                { "a JPEG header cut short", [0xFF, 0xD8, 0xFF, 0x00, 0x01] },
                { "a JPEG without its last bytes", jpeg[..^8] },
                { "a PNG over 64 megapixels", TestImages.OversizedPng() },
            };
        }
    }

    [Theory]
    [MemberData(nameof(UnreadableFrames))]
    public void Frames_it_cannot_read_publish_nothing(string fault, byte[] image)
    {
        var frames = new FrameExchange();

        Assert.False(new CameraFrameDecoder().TryDecode(image, frames), fault);
        // A false result alone would not show that the exchange was left untouched; the count
        // does.
        Assert.Equal(0, frames.PublishedCount);
    }

    [Fact]
    public void Decoding_needs_an_exchange()
    {
        // The bitmap itself is readable, so the null exchange is the only argument that can cause
        // the exception.
        Assert.Throws<ArgumentNullException>(() => new CameraFrameDecoder().TryDecode(Bitmap(24, false, false), null!));
    }

    /// <summary>
    /// Fails the test unless the image decodes, with the optional text naming the case in the
    /// failure message.
    /// </summary>
    private static Texture Decode(byte[] image, string? what = null)
    {
        var frames = new FrameExchange();
        Assert.True(new CameraFrameDecoder().TryDecode(image, frames), what);
        // The texture starts at 1×1, so the sizes asserted later also show that CopyLatestTo
        // adapts the target to the frame.
        var texture = new Texture(1, 1);
        Assert.True(frames.CopyLatestTo(texture));
        return texture;
    }

    /// <summary>
    /// Compares exactly, alpha included, which works because bitmaps are uncompressed. Red and
    /// green, the top row, are expected at y = 1.
    /// </summary>
    private static void AssertPicture(Texture texture)
    {
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Red, texture.GetPixel(0, 1));
        Assert.Equal(Green, texture.GetPixel(1, 1));
        Assert.Equal(Blue, texture.GetPixel(0, 0));
        Assert.Equal(White, texture.GetPixel(1, 0));
    }

    // BITMAPINFOHEADER (or a longer header) with B,G,R(,X) pixels and rows padded to four bytes; bitfields add
    // their three masks after a 40-byte header. Only a 2×2 bitmap holds the picture; larger ones stay black.
    private static byte[] Bitmap(
        int bits,
        bool topDown,
        bool withFileHeader,
        int width = 2,
        int height = 2,
        int headerSize = 40,
        int compression = 0,
        int? pixelOffset = null,
        int missing = 0)
    {
        int bytesPerPixel = bits / 8;
        // Rounds the row up to whole 32-bit words. Two 24-bit pixels are 48 bits, (48 + 31) / 32 =
        // 2 words, so 8 bytes with 2 of padding; two 32-bit pixels fill 8 bytes exactly.
        int stride = ((width * bits) + 31) / 32 * 4;
        int fileHeader = withFileHeader ? 14 : 0;
        int pixels = fileHeader + headerSize + (compression == 3 && headerSize == 40 ? 12 : 0);
        // The lower bound keeps room for the 40 header bytes and 12 mask bytes written below, even
        // when the described picture is smaller. A 12-byte header gives 12 + 16 = 28 bytes, which
        // is raised to 52. The case with one byte missing has 40 + 16 - 1 = 55 and so really stays
        // short.
        byte[] data = new byte[Math.Max(pixels + (stride * height) - missing, fileHeader + 52)];
        Span<byte> info = data.AsSpan(fileHeader);
        if (withFileHeader)
        {
            data[0] = (byte)'B';
            data[1] = (byte)'M';
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(2), data.Length);
            // A given pixelOffset changes only this field, not where the pixels are written, so a
            // test can make the file point into its own header.
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(10), pixelOffset ?? pixels);
        }

        BinaryPrimitives.WriteInt32LittleEndian(info, headerSize);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], width);
        // A negative height is how a bitmap says that its first stored row is the top one.
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], topDown ? -height : height);
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], (short)bits);
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], compression);
        if (compression == 3)
        {
            // Masks for X8R8G8B8, where the header ends (a longer header holds them itself).
            Span<byte> masks = info[40..];
            BinaryPrimitives.WriteUInt32LittleEndian(masks, 0x00FF0000);
            BinaryPrimitives.WriteUInt32LittleEndian(masks[4..], 0x0000FF00);
            BinaryPrimitives.WriteUInt32LittleEndian(masks[8..], 0x000000FF);
        }

        // These variants must be refused or have no room for the picture, so their pixel bytes
        // stay zero and the writes below cannot run past the array.
        if (width != 2 || height != 2 || missing > 0 || headerSize < 40)
        {
            return data;
        }

        Color4[] top = [Red, Green];
        Color4[] bottom = [Blue, White];
        Color4[][] stored = topDown ? [top, bottom] : [bottom, top];
        for (int row = 0; row < 2; row++)
        {
            for (int x = 0; x < 2; x++)
            {
                // With a file header and 24 bits, the second pixel of the second row starts at 54
                // + 8 + 3 = 65.
                int at = pixels + (row * stride) + (x * bytesPerPixel);
                // In a 32-bit pixel the fourth byte stays zero, yet AssertPicture expects alpha 1,
                // so the decoder must not take that byte for alpha.
                data[at] = stored[row][x].BByte;
                data[at + 1] = stored[row][x].GByte;
                data[at + 2] = stored[row][x].RByte;
            }
        }

        return data;
    }
}
