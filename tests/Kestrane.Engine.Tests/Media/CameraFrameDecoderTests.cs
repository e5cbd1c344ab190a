/*
 * Checks that CameraFrameDecoder turns captured bitmap and JPEG bytes into RGBA frames with the
 * bottom row first. Decode runs the whole path: TryDecode publishes into a FrameExchange, and
 * CopyLatestTo moves that frame into a Texture for the pixel checks. The bitmaps are put together
 * byte by byte in Bitmap, so that row order, depth and file header can vary around the same
 * picture.
 */
using System.Buffers.Binary;
using Kestrane.Engine.Media;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Media;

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
                // Row 0 is the bottom, so the lower half is blue.
                source.SetPixel(x, y, y < 8 ? Blue : Red);
            }
        }

        Texture texture = Decode(TextureCodec.EncodeJpeg(source, 95));

        Assert.Equal((16, 16), (texture.Width, texture.Height));
        // JPEG is lossy, hence limits instead of equality, and sample points well away from the
        // seam at row 8.
        Assert.True(texture.GetPixel(4, 2).B > 0.8f && texture.GetPixel(4, 2).R < 0.2f, "The bottom should be blue.");
        Assert.True(texture.GetPixel(4, 13).R > 0.8f && texture.GetPixel(4, 13).B < 0.2f, "The top should be red.");
    }

    /// <summary>
    /// Nothing at all, a bitmap cut off inside its header, and a JPEG start without an image: each
    /// must return false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'B', (byte)'M', 1, 2, 3 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0x00, 0x01 })]
    public void Unreadable_bytes_publish_nothing(byte[] image)
    {
        var frames = new FrameExchange();

        Assert.False(new CameraFrameDecoder().TryDecode(image, frames));
        Assert.Equal(0, frames.PublishedCount);
    }

    private static Texture Decode(byte[] image)
    {
        var frames = new FrameExchange();
        Assert.True(new CameraFrameDecoder().TryDecode(image, frames));
        // Starts at 1×1 on purpose of no match: the size checks of the callers show that
        // CopyLatestTo adapts the texture to the frame.
        var texture = new Texture(1, 1);
        Assert.True(frames.CopyLatestTo(texture));
        return texture;
    }

    private static void AssertPicture(Texture texture)
    {
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Red, texture.GetPixel(0, 1));
        Assert.Equal(Green, texture.GetPixel(1, 1));
        Assert.Equal(Blue, texture.GetPixel(0, 0));
        Assert.Equal(White, texture.GetPixel(1, 0));
    }

    // BITMAPINFOHEADER with B,G,R(,X) pixels and rows padded to four bytes.
    private static byte[] Bitmap(int bits, bool topDown, bool withFileHeader)
    {
        int bytesPerPixel = bits / 8;
        // Rounds a row up to whole four-byte units: at 24 bits (48 + 31) / 32 · 4 = 8, which is 6
        // bytes of pixels and 2 of padding; at 32 bits it is 8 with no padding.
        int stride = ((2 * bits) + 31) / 32 * 4;
        int fileHeader = withFileHeader ? 14 : 0;
        byte[] data = new byte[fileHeader + 40 + (stride * 2)];
        Span<byte> info = data.AsSpan(fileHeader);
        if (withFileHeader)
        {
            data[0] = (byte)'B';
            data[1] = (byte)'M';
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(2), data.Length);
            // Where the pixels start, counted from the beginning of the file: 14 + 40 = 54.
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(10), fileHeader + 40);
        }

        BinaryPrimitives.WriteInt32LittleEndian(info, 40);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], 2);
        // A negative height marks rows stored from the top down; a positive one means the bottom
        // row comes first. The row order chosen below has to agree with this sign.
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], topDown ? -2 : 2);
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], (short)bits);
        Color4[] top = [Red, Green];
        Color4[] bottom = [Blue, White];
        Color4[][] stored = topDown ? [top, bottom] : [bottom, top];
        for (int row = 0; row < 2; row++)
        {
            for (int x = 0; x < 2; x++)
            {
                // With a file header at 24 bits, the second pixel of the second row starts at 54 +
                // 8 + 3 = 65.
                int at = fileHeader + 40 + (row * stride) + (x * bytesPerPixel);
                // Blue comes first. At 32 bits the fourth byte stays 0, yet the checks expect
                // opaque colours, so the decoder must not take it for alpha.
                data[at] = stored[row][x].BByte;
                data[at + 1] = stored[row][x].GByte;
                data[at + 2] = stored[row][x].RByte;
            }
        }

        return data;
    }
}
