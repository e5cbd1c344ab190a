/*
 * Checks how many triangles a Polyline sends to the test backend for a given list of points. Both
 * tests draw one frame, reset the backend's counters and draw again, so the asserted count leaves
 * out the earlier drawing.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class PolylineTests
{
    /// <summary>
    /// The expected count is (pieces + 2) * 6, six being three bands of two triangles: four points
    /// make 3 pieces, so 30. Fewer than two points make no piece, and then the fades go too.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 3 * 6)]
    [InlineData(4, 5 * 6)]
    public void A_polyline_draws_a_strip_of_three_bands_per_piece_plus_two_end_fades(int points, int triangles)
    {
        var scene = new UiScene();
        SceneObject element = scene.Element("Line", new Vector2(540f, 960f), new Vector2(10f, 10f));
        Polyline line = element.AddComponent<Polyline>(p => p.Color = Kestrane.Engine.Rendering.Color4.Black);
        var list = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            list[i] = new Vector2(i * 100f, (i % 2) * 80f);
        }

        line.SetPoints(list);
        scene.Runtime.RunFrame();
        scene.Backend.ResetCounters();

        scene.Runtime.RunFrame();

        Assert.Equal(triangles, scene.Backend.TriangleCount);
    }

    [Fact]
    public void Repeated_points_are_skipped_and_curving_adds_pieces()
    {
        var scene = new UiScene();
        Polyline line = scene.Element("Line", new Vector2(540f, 960f), new Vector2(10f, 10f)).AddComponent<Polyline>();
        // Two distinct positions remain, so one piece and 18 triangles.
        line.SetPoints([Vector2.Zero, Vector2.Zero, new Vector2(100f, 0f), new Vector2(100f, 0f)]);
        scene.Runtime.RunFrame();
        scene.Backend.ResetCounters();
        scene.Runtime.RunFrame();
        Assert.Equal(3 * 6, scene.Backend.TriangleCount);

        line.SetPoints([Vector2.Zero, new Vector2(100f, 50f), new Vector2(200f, 0f)]);
        // Two pieces cut into 8 segments give 16.
        line.CurveSegments = 8;
        scene.Backend.ResetCounters();
        scene.Runtime.RunFrame();
        Assert.Equal((16 + 2) * 6, scene.Backend.TriangleCount);
    }
}
