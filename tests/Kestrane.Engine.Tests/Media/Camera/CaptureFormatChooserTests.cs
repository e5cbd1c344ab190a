/*
 * Pins down how CaptureFormatChooser picks one of a device's capture formats for a requested size.
 * Formats are written as short texts, which Parse turns into FlashCap's VideoCharacteristics; the
 * choice is turned back into text and compared.
 */
using FlashCap;
using FlashCap.Utilities;
using Kestrane.Engine.Media.Camera;

namespace Kestrane.Engine.Tests.Media.Camera;

public sealed class CaptureFormatChooserTests
{
    /// <summary>
    /// For 960×540, 640×480 is too small and 1280×720 beats 1920×1080 as the smaller cover, in
    /// either list order. A rate of 10 loses to a larger format at 15; at equal size 60 beats 30.
    /// 1600×480 fails on height although it is wider. If nothing covers the request, the larger
    /// format wins, and a zero or negative side leads to 1280×720 here.
    /// </summary>
    public static TheoryData<string, int, int, string> Cases => new()
    {
        // offered formats "format width height fps; ...", requested size, expected choice
        { "JPEG 640 480 30; JPEG 1280 720 30; JPEG 1920 1080 30", 960, 540, "JPEG 1280x720@30" },
        { "JPEG 1920 1080 30; JPEG 1280 720 30; JPEG 640 480 30", 960, 540, "JPEG 1280x720@30" },
        { "JPEG 1920 1080 30; JPEG 1280 720 30", 1280, 720, "JPEG 1280x720@30" },
        { "JPEG 1280 720 30; JPEG 640 480 30; JPEG 1920 1080 30", 640, 480, "JPEG 640x480@30" },
        { "YUYV 1280 720 5; JPEG 1920 1080 30", 1280, 720, "JPEG 1920x1080@30" },
        { "YUYV 1280 720 10; JPEG 1280 720 30", 1280, 720, "JPEG 1280x720@30" },
        { "YUYV 1280 720 10; JPEG 1920 1080 15", 1280, 720, "JPEG 1920x1080@15" },
        { "JPEG 1920 1080 15; YUYV 1280 720 10", 1280, 720, "JPEG 1920x1080@15" },
        { "JPEG 1280 720 30; YUYV 1280 720 60", 1280, 720, "YUYV 1280x720@60" },
        { "YUYV 1280 720 60; JPEG 1280 720 30", 1280, 720, "YUYV 1280x720@60" },
        { "JPEG 1280 720 30; YUYV 1280 720 30", 1280, 720, "JPEG 1280x720@30" },
        { "JPEG 1600 480 30; JPEG 1280 720 30", 1280, 720, "JPEG 1280x720@30" },
        { "Unknown 1280 720 30; RGB16 1280 720 30; NV12 640 480 30", 1280, 720, "NV12 640x480@30" },
        { "JPEG 640 480 30; YUYV 800 600 30", 1920, 1080, "YUYV 800x600@30" },
        { "JPEG 640 480 30; JPEG 1280 720 30", 0, 0, "JPEG 1280x720@30" },
        { "JPEG 640 480 30; JPEG 1280 720 30", 0, 480, "JPEG 1280x720@30" },
        { "JPEG 640 480 30; JPEG 1280 720 30", 640, 0, "JPEG 1280x720@30" },
        { "JPEG 640 480 30; JPEG 1280 720 30", -1, -1, "JPEG 1280x720@30" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_smallest_readable_format_covering_the_request_at_a_usable_rate_is_chosen(string offered, int width, int height, string expected)
    {
        VideoCharacteristics[] formats = [.. offered.Split(';').Select(Parse)];

        VideoCharacteristics? chosen = CaptureFormatChooser.Choose(formats, width, height);

        Assert.NotNull(chosen);
        Assert.Equal(expected, $"{chosen.PixelFormat} {chosen.Width}x{chosen.Height}@{(int)(double)chosen.FramesPerSecond}");
    }

    /// <summary>
    /// Unreadable pixel formats and formats with a zero side do not count, and an empty choice is
    /// null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("RGB8 640 480 30; Unknown 1280 720 30")]
    [InlineData("JPEG 0 720 30")]
    [InlineData("JPEG 1280 0 30")]
    public void A_device_with_no_readable_format_gets_none(string offered)
        => Assert.Null(CaptureFormatChooser.Choose([.. offered.Split(';').Select(Parse)], 1280, 720));

    [Fact]
    public void Choosing_needs_a_list()
        => Assert.Throws<ArgumentNullException>(() => CaptureFormatChooser.Choose(null!, 1280, 720));

    private static VideoCharacteristics Parse(string text)
    {
        // Splitting at the semicolon leaves a leading space, which would otherwise yield an empty
        // first part.
        string[] parts = text.Trim().Split(' ');
        // "JPEG 1280 720 30" becomes JPEG, 1280, 720 and 30/1. Enum.Parse is case-sensitive and
        // throws on an unknown name, so a typing error in a case fails loudly.
        return new VideoCharacteristics(Enum.Parse<PixelFormats>(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]), new Fraction(int.Parse(parts[3]), 1));
    }
}
