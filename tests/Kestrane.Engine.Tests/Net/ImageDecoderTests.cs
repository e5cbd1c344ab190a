/*
 * Checks that ImageDecoder turns encoded bytes into RGBA pixels stored bottom row first, and gives
 * null for bytes it cannot fully decode. It also pins the size rule that DecodedImage enforces in
 * its constructor.
 */
using Kestrane.Engine.Imaging;
using SkiaSharp;

namespace Kestrane.Engine.Tests.Net;

public sealed class ImageDecoderTests
{
    [Fact]
    public void Rows_come_bottom_first_and_an_odd_middle_row_stays_in_place()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(1, 5, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Red rises by 10 per row from the top, 10 to 50, so each row can be recognised: the
        // decoded data must start with 50 and keep 30 in the middle.
        for (int y = 0; y < 5; y++)
        {
            bitmap.SetPixel(0, y, new SKColor((byte)(10 * (y + 1)), 0, 0, 255));
        }

        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        DecodedImage image = Assert.IsType<DecodedImage>(ImageDecoder.TryDecode(png.ToArray()));

        Assert.Equal((1, 5), (image.Width, image.Height));
        Assert.Equal([50, 0, 0, 255, 40, 0, 0, 255, 30, 0, 0, 255, 20, 0, 0, 255, 10, 0, 0, 255], image.Pixels);
    }

    public static TheoryData<string> NotPictures => ["empty", "text", "truncated"];

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_whole_picture_decode_to_nothing(string kind)
    {
        byte[] png = TestImages.TwoRowPng();
        // The truncated case keeps the first half of a valid PNG, so its signature is right and
        // the decoder has to notice the missing rest.
        byte[] data = kind switch
        {
            "empty" => [],
            "text" => "not a picture"u8.ToArray(),
            _ => png[..(png.Length / 2)],
        };

        Assert.Null(ImageDecoder.TryDecode(data));
    }

    /// <summary>
    /// Four bytes a pixel means 2×2 needs exactly 16, so 12 and 20 both fail. The zero-sized rows
    /// have a matching byte count of 0 and are refused for their size alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 1, 4)]
    [InlineData(2, 2, 12)]
    [InlineData(2, 2, 20)]
    public void Pixels_must_fill_the_size_exactly(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => new DecodedImage(width, height, new byte[bytes]));
        Assert.Throws<ArgumentNullException>(() => new DecodedImage(1, 1, null!));
        Assert.Equal(16, new DecodedImage(2, 2, new byte[16]).Pixels.Length);
    }
}
