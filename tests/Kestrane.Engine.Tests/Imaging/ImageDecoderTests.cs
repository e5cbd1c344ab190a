/*
 * Checks that encoded pictures decode to RGBA bytes with the bottom row first, and that
 * unreadable, cut or oversized data is refused with an exact message. Valid input is drawn and
 * encoded with SkiaSharp or comes from small fixtures, and the helpers at the end damage a PNG in
 * chosen places to tell the refusals apart. Besides ImageDecoder, the tests cover the size rule of
 * DecodedImage and the lower-level EncodedPicture, which reports a failed opening through Fault
 * and throws only when its pixels are then asked for.
 */
using Kestrane.Engine.Imaging;
using SkiaSharp;

namespace Kestrane.Engine.Tests.Imaging;

public sealed class ImageDecoderTests
{
    private const string Unreadable = "The bytes are not a picture the decoder can read (PNG or JPEG expected).";

    [Fact]
    public void Rows_come_bottom_first_and_an_odd_middle_row_stays_in_place()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(1, 5, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 5; y++)
        {
            // Red is 10 in the top row and 50 in the bottom row, so each row can be recognised by
            // its value. The middle one, 30, must stay third after the flip.
            bitmap.SetPixel(0, y, new SKColor((byte)(10 * (y + 1)), 0, 0, 255));
        }

        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        DecodedImage image = ImageDecoder.Decode(png.ToArray());

        Assert.Equal((1, 5), (image.Width, image.Height));
        Assert.Equal([50, 0, 0, 255, 40, 0, 0, 255, 30, 0, 0, 255, 20, 0, 0, 255, 10, 0, 0, 255], image.Pixels);
    }

    [Fact]
    public void Rows_wider_than_the_flip_buffer_are_flipped_whole()
    {
        // 300 pixels are 1200 bytes a row: more than one pass of the buffer that swaps rows.
        using var bitmap = new SKBitmap(new SKImageInfo(300, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int x = 0; x < 300; x++)
        {
            // Green tells the rows apart and red follows the column, wrapping after 255, so column
            // 299 holds 43. PNG is lossless, which allows exact comparison.
            bitmap.SetPixel(x, 0, new SKColor((byte)x, 1, 0, 255));
            bitmap.SetPixel(x, 1, new SKColor((byte)x, 2, 0, 255));
        }

        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        DecodedImage image = ImageDecoder.Decode(png.ToArray());

        for (int x = 0; x < 300; x++)
        {
            // The first 1200 bytes must now be the source's bottom row, marked with green 2, and
            // the next 1200 its top row.
            Assert.Equal(((byte)x, (byte)2), (image.Pixels[x * 4], image.Pixels[(x * 4) + 1]));
            Assert.Equal(((byte)x, (byte)1), (image.Pixels[1200 + (x * 4)], image.Pixels[1200 + (x * 4) + 1]));
        }
    }

    public static TheoryData<string, byte[], string> Refused
    {
        get
        {
            byte[] png = TestImages.TwoRowPng();
            byte[] gif = OnePixelGif();
            // Offset 24 is the 13 bytes of signature and screen description, 6 of colour table,
            // the 0x2C marker and 4 bytes of image position. Both widths are 1 with a zero high
            // byte, so clearing the low byte makes them 0.
            gif[6] = 0; // the screen's width, then the image's
            gif[24] = 0;
            // Where a PNG is cut decides the message: with its header whole and its pixel data
            // ending early it counts as cut short, otherwise as unreadable. The last case has 8193
            // × 8192 = 67,117,056 pixels, 8192 over the limit.
            return new()
            {
                { "empty", [], Unreadable },
                { "text", "not a picture"u8.ToArray(), Unreadable },
                { "a format with no codec (SVG)", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>"u8.ToArray(), Unreadable },
                { "zero size", gif, Unreadable },
                { "cut in its header", png[..(png.Length / 2)], Unreadable },
                { "cut in its pixels", CutInPixels(png), "The bytes are a picture cut short: its data ends before its last row." },
                { "garbled in its pixels", GarbledPixels(png), Unreadable },
                { "over 64 megapixels", TestImages.OversizedPng(), "The bytes are a 8193×8192 picture, more than the 64 megapixels the decoder reads." },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_not_a_whole_picture_within_the_limit_are_refused(string kind, byte[] data, string message)
    {
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(data));

        // The text is compared whole, so a change of wording in the decoder must be made here too.
        // The kind is put into the failure message to name the case.
        Assert.True(message == error.Message, $"{kind}: {error.Message}");
    }

    /// <summary>
    /// Shows that the GIF decodes when its widths are left alone, so the refusal of the zero-size
    /// case comes from the two cleared bytes and not from a broken fixture.
    /// </summary>
    [Fact]
    public void The_zero_size_fixture_is_a_picture_at_its_own_size()
    {
        DecodedImage image = ImageDecoder.Decode(OnePixelGif());

        Assert.Equal([0, 0, 0, 255], image.Pixels);
    }

    /// <summary>
    /// The limit itself is allowed: 8192 × 8192 is exactly 64 × 1024 × 1024. The pair of -1 has the
    /// positive product 1, so the sides must be checked and not only their product.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192, true)]
    [InlineData(8193, 8192, false)]
    [InlineData(64 * 1024 * 1024, 1, true)]
    [InlineData((64 * 1024 * 1024) + 1, 1, false)]
    [InlineData(65536, 65536, false)] // 2^32 pixels: zero in 32-bit arithmetic
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(-1, -1, false)]
    public void The_limit_counts_pixels_whatever_the_shape(int width, int height, bool allowed)
    {
        Assert.Equal(allowed, ImageDecoder.IsWithinLimit(width, height));
    }

    /// <summary>
    /// A 2×2 picture needs 2 × 2 × 4 = 16 bytes, so 12 and 20 are refused. An empty side is refused
    /// even though its 0 bytes would match the product.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 1, 4)]
    [InlineData(2, 2, 12)]
    [InlineData(2, 2, 20)]
    public void Pixels_must_fill_the_size_exactly(int width, int height, int bytes)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the cases need not fail
        // with the same one.
        Assert.ThrowsAny<ArgumentException>(() => new DecodedImage(width, height, new byte[bytes]));
        Assert.Throws<ArgumentNullException>(() => new DecodedImage(1, 1, null!));
        Assert.Equal(16, new DecodedImage(2, 2, new byte[16]).Pixels.Length);
    }

    [Fact]
    public void Pixels_are_read_only_from_a_picture_that_opened_into_a_buffer_of_its_size()
    {
        using EncodedPicture refused = EncodedPicture.Open(TestImages.OversizedPng());
        using EncodedPicture picture = EncodedPicture.Open(TestImages.TwoRowPng());

        // The pictures are ref structs, so no lambda can hold them: the misuse is caught here.
        string? openFailure = null;
        try
        {
            refused.ReadPixels(new byte[4], bottomRowFirst: false);
        }
        catch (InvalidOperationException error)
        {
            openFailure = error.Message;
        }

        string? sizeFailure = null;
        try
        {
            // Four bytes are one RGBA pixel, so the buffer is just one pixel too small.
            picture.ReadPixels(new byte[picture.ByteCount - 4], bottomRowFirst: false);
        }
        catch (ArgumentException error)
        {
            sizeFailure = error.Message;
        }

        Assert.Equal(ImageFault.TooLarge, refused.Fault);
        Assert.Equal("A picture that failed to open (TooLarge) has no pixels to read.", openFailure);
        // Only the start is compared, since ArgumentException can append the parameter name to its
        // message.
        Assert.StartsWith($"A {picture.Width}×{picture.Height} picture needs {picture.ByteCount} bytes, not {picture.ByteCount - 4}.", sizeFailure, StringComparison.Ordinal);
        // The same picture still reads after the refused call, so a wrong buffer does not use it
        // up.
        Assert.Equal(ImageFault.None, picture.ReadPixels(new byte[picture.ByteCount], bottomRowFirst: false));
    }

    // The first data chunk keeps its length, but its compressed bytes are overwritten, so they no longer inflate.
    private static byte[] GarbledPixels(byte[] png)
    {
        // Works on a copy, because the caller uses the same PNG for other cases.
        byte[] garbled = [.. png];
        int chunk = garbled.AsSpan().IndexOf("IDAT"u8);
        // A PNG chunk is a big-endian length, a four-letter type, the data and a checksum. The
        // length therefore stands 4 bytes before the type and the data starts 4 bytes after it.
        // The PNG must contain an IDAT chunk: otherwise the index is -1 and the slice throws.
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(garbled.AsSpan(chunk - 4));
        garbled.AsSpan(chunk + 4, length).Fill(0xFF);
        return garbled;
    }

    // Half of the first data chunk's bytes stay; its checksum and the end chunk go.
    private static byte[] CutInPixels(byte[] png)
    {
        int chunk = png.AsSpan().IndexOf("IDAT"u8);
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunk - 4));
        return png[..(chunk + 4 + (length / 2))];
    }

    // GIF89a, 1x1, a black and white colour table, one black pixel.
    private static byte[] OnePixelGif() =>
        [.. "GIF89a"u8, 1, 0, 1, 0, 0x80, 0, 0, 0, 0, 0, 255, 255, 255, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B];
}
