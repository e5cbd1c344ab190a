/*
 * Checks that an SVG file is rasterised at a requested pixel width, with the height taken from the
 * aspect of its viewBox. Each test writes its own SVG through Write into a temporary folder, which
 * the constructor creates and Dispose deletes. Texture row 0 is the bottom of the picture, while
 * SVG coordinates run downwards.
 */
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Imaging;

public sealed class SvgRasterizerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a folder of its own
    /// and parallel runs cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrane-svg-tests", Guid.NewGuid().ToString("N"));

    public SvgRasterizerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_picture_is_drawn_at_the_asked_width_keeping_its_aspect_and_its_top_up()
    {
        // Red left half, blue right half, a green strip along the top, half-transparent white in the bottom-left corner.
        string path = Write("flag.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="10 20 20 10">
              <rect x="10" y="20" width="10" height="8" fill="#FF0000"/>
              <rect x="20" y="20" width="10" height="10" fill="#0000FF"/>
              <rect x="10" y="20" width="20" height="2" fill="#00FF00"/>
              <rect x="10" y="28" width="2" height="2" fill="#FFFFFF" fill-opacity="0.5"/>
            </svg>
            """);

        using Texture texture = SvgRasterizer.Rasterize(path, 40);

        // The viewBox is 20 × 10 units, so a width of 40 means 2 pixels per unit and a height of
        // 20.
        Assert.Equal((40, 20), (texture.Width, texture.Height));
        Assert.Equal(Color4.FromHex("#FF0000"), texture.GetPixel(10, 10));
        Assert.Equal(Color4.FromHex("#0000FF"), texture.GetPixel(30, 10));
        // Row 18 is the second from the top, about 0.75 units down and so inside the 2-unit green
        // strip. An upside-down picture would show red or blue here.
        Assert.Equal(Color4.FromHex("#00FF00"), texture.GetPixel(20, 18));
        // Straight, not premultiplied, alpha.
        Color4 corner = texture.GetPixel(1, 1);
        Assert.Equal((255, 255, 255), (corner.RByte, corner.GByte, corner.BByte));
        // The red rectangle ends at y = 28, so the white corner lies on nothing and keeps its own
        // opacity: 0.5 × 255 is 127.5, with some room for rounding.
        Assert.InRange(corner.AByte, 126, 129);
    }

    [Fact]
    public void A_thin_picture_is_at_least_one_pixel_high()
    {
        // At 10 pixels wide the true height is 10 / 1000 = 0.01 pixels, which must be raised to 1
        // and not rounded to 0.
        string path = Write("line.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1"><rect width="1000" height="1" fill="#000"/></svg>""");

        using Texture texture = SvgRasterizer.Rasterize(path, 10);

        Assert.Equal((10, 1), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_width_below_one_pixel_is_refused()
    {
        string dot = Write("dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1 1"><rect width="1" height="1" fill="#fff"/></svg>""");

        Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.Rasterize(dot, 0));
        using Texture one = SvgRasterizer.Rasterize(dot, 1);
        // Width 1 works with the same file, so the refusal above is due to the width alone.
        Assert.Equal((1, 1), (one.Width, one.Height));
    }

    private string Write(string name, string content)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, content);
        return path;
    }
}
