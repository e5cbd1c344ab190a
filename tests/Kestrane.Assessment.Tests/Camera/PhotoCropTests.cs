using Kestrane.Assessment.Camera;
using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Tests.Camera;

/// <summary>The framed photo's block: a third of each side from a third in, in whole pixels, the same for the shot and the live view.</summary>
public sealed class PhotoCropTests
{
    [Theory]
    [InlineData(1080, 1920, 360, 640)] // a portrait feed
    [InlineData(1920, 1080, 640, 360)] // a landscape one
    [InlineData(1001, 751, 333, 250)] // sides that do not divide by three: truncated
    [InlineData(3, 3, 1, 1)]
    [InlineData(2, 2, 0, 0)]
    public void The_block_is_the_middle_third_of_each_side_in_whole_pixels(int width, int height, int blockWidth, int blockHeight)
    {
        Assert.Equal(new Rect(blockWidth, blockHeight, blockWidth, blockHeight), PhotoCrop.Block(width, height));

        // The live view shows the same pixels, as parts of the texture.
        Assert.Equal(new Rect((float)blockWidth / width, (float)blockHeight / height, (float)blockWidth / width, (float)blockHeight / height), PhotoCrop.Uv(width, height));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1920)]
    [InlineData(1080, 0)]
    [InlineData(-4, 8)]
    public void An_empty_picture_shows_the_whole_texture(int width, int height) =>
        Assert.Equal(Rect.Unit, PhotoCrop.Uv(width, height));
}
