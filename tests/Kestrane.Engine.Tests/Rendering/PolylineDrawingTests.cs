/*
 * Draws polylines through a real `DrawContext` into a `RecordingBackend`, then checks the recorded
 * triangles in place of rendered pixels. `AlphaAt` interpolates vertex alpha at a point and keeps
 * the strongest triangle, while `Bounds` gives the outer extent with the soft rim included. The
 * identity matrix makes point coordinates and pixels the same, so the expected numbers follow
 * directly from the line's width and its end points.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>What a drawn line covers, probed point by point on its triangles.</summary>
public sealed class PolylineDrawingTests
{
    /// <summary>
    /// Opaque black makes the alpha read back equal to the coverage itself, with no colour factor
    /// to divide out.
    /// </summary>
    private static RecordingBackend Draw(float width, params Vector2[] points)
    {
        var backend = new RecordingBackend();
        new DrawContext(backend).DrawPolyline(Matrix4x4.Identity, points, width, Color4.Black);
        return backend;
    }

    [Theory]
    [InlineData(60f, 50f, 1f)] // the middle
    [InlineData(60f, 51.4f, 1f)] // the full colour reaches half the width less half a pixel
    [InlineData(60f, 48.6f, 1f)]
    [InlineData(60f, 52f, 0.5f)] // then fades over one pixel
    [InlineData(60f, 48f, 0.5f)]
    [InlineData(60f, 52.6f, 0f)]
    [InlineData(60f, 47.4f, 0f)]
    [InlineData(10.2f, 50f, 1f)] // the ends fade over one pixel beyond the end points
    [InlineData(9.5f, 50f, 0.5f)]
    [InlineData(8.9f, 50f, 0f)]
    [InlineData(109.8f, 50f, 1f)]
    [InlineData(110.5f, 50f, 0.5f)]
    [InlineData(111.1f, 50f, 0f)]
    public void A_line_is_solid_across_its_width_and_soft_at_every_edge(float x, float y, float alpha)
    {
        // Width 4 gives a half width of 2: solid up to 1.5 from the centre, half at 2, gone at
        // 2.5. That puts the bounds at 47.5 and 52.5, and the end fades stretch x from 9 to 111.
        RecordingBackend backend = Draw(4f, new Vector2(10f, 50f), new Vector2(110f, 50f));

        Assert.Equal(alpha, backend.AlphaAt(new Vector2(x, y)), 3);
        Assert.Equal((new Vector2(9f, 47.5f), new Vector2(111f, 52.5f)), backend.Draws[0].Bounds());
    }

    [Fact]
    public void A_slanted_line_keeps_its_width_across_its_direction()
    {
        RecordingBackend backend = Draw(6f, new Vector2(0f, 0f), new Vector2(80f, 60f));
        // The direction is (0.8, 0.6), so `across` is its unit normal and its multiples are
        // distances in pixels. With a half width of 3, 2.4 is still solid, 3 is mid-fade and 3.6
        // lies past the outer edge at 3.5.
        Vector2 middle = new(40f, 30f), across = new(-0.6f, 0.8f);

        Assert.Equal(1f, backend.AlphaAt(middle + (across * 2.4f)), 3);
        Assert.Equal(1f, backend.AlphaAt(middle - (across * 2.4f)), 3);
        Assert.Equal(0.5f, backend.AlphaAt(middle + (across * 3f)), 3);
        Assert.Equal(0f, backend.AlphaAt(middle - (across * 3.6f)), 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    public void A_line_thinner_than_a_pixel_fades_instead_of_thinning(float width, float centreAlpha)
    {
        RecordingBackend backend = Draw(width, new Vector2(10f, 50f), new Vector2(110f, 50f));

        // Below one pixel the geometry stays two pixels tall (49 to 51) and the width becomes the
        // peak alpha, which falls to zero one pixel from the centre. Half a pixel out, a width of
        // 0.5 therefore reads 0.25.
        Assert.Equal(centreAlpha, backend.AlphaAt(new Vector2(60f, 50f)), 3);
        Assert.Equal(centreAlpha / 2f, backend.AlphaAt(new Vector2(60f, 50.5f)), 3);
        Assert.Equal(0f, backend.AlphaAt(new Vector2(60f, 51.05f)), 3);
        Assert.Equal((new Vector2(9f, 49f), new Vector2(111f, 51f)), backend.Draws[0].Bounds());
    }

    [Fact]
    public void A_right_angle_is_mitred_into_a_square_corner()
    {
        RecordingBackend backend = Draw(10f, new Vector2(0f, 0f), new Vector2(100f, 0f), new Vector2(100f, 100f));

        // The solid part reaches 4.5 either side, so its outer corner is (104.5, -4.5) and its
        // inner one (95.5, 4.5). The first two probes sit just inside those corners; (106, -6) and
        // (94, 6) lie beyond the fade, which ends at 5.5.
        Assert.Equal(1f, backend.AlphaAt(new Vector2(104f, -3.9f)), 3);
        Assert.Equal(1f, backend.AlphaAt(new Vector2(95.9f, 4.4f)), 3);
        Assert.Equal(1f, backend.AlphaAt(new Vector2(100f, 50f)), 3);
        Assert.Equal(0f, backend.AlphaAt(new Vector2(106f, -6f)), 3);
        Assert.Equal(0f, backend.AlphaAt(new Vector2(94f, 6f)), 3);
        (Vector2 min, Vector2 max) = backend.Draws[0].Bounds();
        Assert.Equal(-1f, min.X, 3);
        Assert.Equal(-5.5f, min.Y, 3);
        Assert.Equal(105.5f, max.X, 3);
        Assert.Equal(101f, max.Y, 3);
    }

    [Fact]
    public void A_hairpin_is_limited_instead_of_spiking_and_a_reversal_stays_finite()
    {
        RecordingBackend hairpin = Draw(10f, new Vector2(0f, 0f), new Vector2(100f, 0f), new Vector2(0f, 1f));
        // The two pieces are about 0.01 radians apart, so an unlimited mitre would run some 1,100
        // pixels out. The limit counts the soft rim: 4 × 5.5 = 22, which puts the tip near 122.
        float tip = hairpin.Draws[0].Bounds().Max.X;
        Assert.InRange(tip, 121f, 122.1f); // four times the half width past the turning point, no further

        // Exactly opposite directions add up to zero, which cannot be normalised, so the joint
        // must avoid that division. The bounds stop at x = 100: a reversal gets no extension past
        // its turning point.
        RecordingBackend reversal = Draw(10f, new Vector2(0f, 0f), new Vector2(100f, 0f), new Vector2(20f, 0f));
        Assert.All(reversal.Draws[0].Vertices, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y)));
        Assert.Equal((new Vector2(-1f, -5.5f), new Vector2(100f, 5.5f)), reversal.Draws[0].Bounds());
        Assert.Equal(1f, reversal.AlphaAt(new Vector2(50f, 4f)), 3);
    }

    [Fact]
    public void A_long_line_is_one_continuous_strip()
    {
        // 300 points make 299 pieces, and two ends bring that to 301. Each takes three bands of
        // two triangles, or 18 vertices, and the whole 5,418 must arrive in the first draw.
        var points = new Vector2[300];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(i, (i % 2) * 0.5f);
        }

        RecordingBackend backend = Draw(4f, points);

        // A strip of three bands per piece, plus the two ends.
        Assert.Equal((points.Length + 1) * 18, backend.Draws[0].Vertices.Length);
        Assert.Equal(1f, backend.AlphaAt(new Vector2(150.5f, 0.25f)), 3);
        Assert.Equal(1f, backend.AlphaAt(new Vector2(298.5f, 0.25f)), 3);
    }

    [Fact]
    public void Repeated_points_are_dropped_and_a_translucent_line_keeps_its_colour_through_them()
    {
        RecordingBackend backend = new();
        new DrawContext(backend).DrawPolyline(
            Matrix4x4.Identity,
            [new Vector2(10f, 50f), new Vector2(10f, 50f), new Vector2(60f, 50f), new Vector2(60f, 50f), new Vector2(110f, 50f)],
            4f,
            Color4.Black.WithAlpha(0.5f));

        // Five points with two repeats leave three distinct ones: two pieces and two ends. A
        // repeated point would add a piece of no length, and so of no direction.
        Assert.Equal(4 * 18, backend.Draws[0].Vertices.Length);
        Assert.Equal(0.5f, backend.AlphaAt(new Vector2(60f, 50f)), 3);
        Assert.Equal(0.5f, backend.AlphaAt(new Vector2(35f, 51f)), 3);
        // Colour alpha and edge fade multiply: 0.5 × 0.5 halfway through the end.
        Assert.Equal(0.25f, backend.AlphaAt(new Vector2(9.5f, 50f)), 3);
    }
}
