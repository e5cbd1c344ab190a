/*
 * Pins the value rules of Color4 and Rect: how hex text is parsed and refused, how colours blend
 * and convert to bytes, and which edges a rectangle contains. The types are used directly, with no
 * backend, and the tests share nothing but the AssertClose helper.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

public sealed class ColorAndRectTests
{
    /// <summary>
    /// The hash is optional, digits may be in either case, and a missing alpha reads as 0xFF. The
    /// row ending in 01 shows that alpha is the last pair and not the first.
    /// </summary>
    [Theory]
    [InlineData("#1E6F73", 0x1E, 0x6F, 0x73, 0xFF)]
    [InlineData("1E6F73", 0x1E, 0x6F, 0x73, 0xFF)]
    [InlineData("#1e6f7380", 0x1E, 0x6F, 0x73, 0x80)]
    [InlineData("#FF000001", 0xFF, 0x00, 0x00, 0x01)]
    [InlineData("#00000000", 0x00, 0x00, 0x00, 0x00)]
    public void Hex_colours_read_red_green_blue_and_an_optional_alpha(string hex, int r, int g, int b, int a)
    {
        Color4 color = Color4.FromHex(hex);

        Assert.Equal((r, g, b, a), (color.RByte, color.GByte, color.BByte, color.AByte));
    }

    /// <summary>
    /// Lengths one off from six or eight digits fail, and so do non-hex digits at a valid length.
    /// Null is a caller's mistake and gets ArgumentNullException, not FormatException.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void Anything_else_is_not_a_colour(string hex)
    {
        FormatException e = Assert.Throws<FormatException>(() => Color4.FromHex(hex));

        Assert.Equal($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA.", e.Message);
        Assert.Throws<ArgumentNullException>(() => Color4.FromHex(null!));
    }

    [Fact]
    public void Colours_mix_multiply_and_round_to_bytes_within_range()
    {
        var from = new Color4(0.2f, 0.4f, 0.6f, 1f);
        var to = new Color4(1f, 0f, 0.2f, 0f);

        AssertClose(new Color4(0.6f, 0.2f, 0.4f, 0.5f), Color4.Lerp(from, to, 0.5f));
        // Each channel is from + (to − from) × t, alpha included: red is 0.2 + 0.8 × 0.2 = 0.36
        // and alpha 1 − 0.2 = 0.8.
        AssertClose(new Color4(0.36f, 0.32f, 0.52f, 0.8f), Color4.Lerp(from, to, 0.2f));
        // The weight is limited to 0..1, so values outside it give an end colour and do not
        // extrapolate.
        AssertClose(from, Color4.Lerp(from, to, -1f));
        AssertClose(to, Color4.Lerp(from, to, 2f));
        AssertClose(new Color4(0.1f, 0.1f, 0.3f, 0.25f), new Color4(0.5f, 0.25f, 0.6f, 0.5f) * new Color4(0.2f, 0.4f, 0.5f, 0.5f));
        AssertClose(new Color4(0.1f, 0.1f, 0.3f, 0.25f), Color4.Multiply(new Color4(0.5f, 0.25f, 0.6f, 0.5f), new Color4(0.2f, 0.4f, 0.5f, 0.5f)));
        // Channels are clamped and then rounded to the nearest byte: 0.5 × 255 = 127.5 gives 128
        // and 0.498 × 255 = 126.99 gives 127, where truncation would give 127 and 126.
        Assert.Equal((255, 0, 128, 127), (new Color4(1.5f, -0.2f, 0.5f, 0.498f).RByte, new Color4(1.5f, -0.2f, 0.5f).GByte, new Color4(0f, 0f, 0.5f).BByte, new Color4(0f, 0f, 0f, 0.498f).AByte));
        Assert.Equal(new Color4(1f, 1f, 1f, 0f), Color4.White.WithAlpha(0f));
        Assert.Equal(new Color4(0f, 0f, 0f, 0f), Color4.Clear);
        Assert.Equal(new Color4(0f, 0f, 0f, 1f), Color4.Black);
    }

    [Theory]
    [InlineData(10f, 20f, true)] // the bottom-left corner belongs to the rectangle
    [InlineData(39.9f, 59.9f, true)]
    [InlineData(40f, 30f, false)] // the right and top edges belong to the neighbour
    [InlineData(20f, 60f, false)]
    [InlineData(9.9f, 30f, false)]
    [InlineData(20f, 19.9f, false)]
    public void A_rectangle_holds_its_left_and_bottom_edges_only(float x, float y, bool inside)
    {
        // Position then size, so it spans 10 to 40 across and 20 to 60 up. Half-open edges keep a
        // point on a shared border from belonging to two adjacent rectangles.
        var rect = new Rect(10f, 20f, 30f, 40f);

        Assert.Equal(inside, rect.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_rectangle_knows_its_corners_centre_and_inner_points()
    {
        var rect = new Rect(10f, 20f, 30f, 40f);

        Assert.Equal(new Vector2(25f, 40f), rect.Center);
        Assert.Equal(new Vector2(40f, 60f), rect.Max);
        Assert.Equal(new Vector2(30f, 40f), rect.Size);
        // The argument is a fraction of the size: 10 + 0.25 × 30 = 17.5 and 20 + 0.75 × 40 = 50.
        Assert.Equal(new Vector2(17.5f, 50f), rect.PointAt(new Vector2(0.25f, 0.75f)));
        Assert.Equal(rect, Rect.FromMinMax(new Vector2(10f, 20f), new Vector2(40f, 60f)));
    }

    /// <summary>
    /// Compares channel by channel with a small tolerance, since blended floats are rarely
    /// bit-for-bit equal to the decimal literals.
    /// </summary>
    private static void AssertClose(Color4 expected, Color4 actual)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-5f && MathF.Abs(expected.G - actual.G) < 1e-5f &&
            MathF.Abs(expected.B - actual.B) < 1e-5f && MathF.Abs(expected.A - actual.A) < 1e-5f,
            $"expected {expected}, got {actual}");
    }
}
