/*
 * Checks the geometry that DrawContext hands to its backend. Shapes and clips pass through the
 * object's matrix and then WorldToTarget, and colours are multiplied by the inherited Alpha.
 * RecordingBackend keeps each clip and draw as a short text in Calls, with the vertices and
 * texture in Draws, and can sample the resulting colour at a point. Tests therefore assert on both
 * the calls made and the pixels covered. Clips form a stack, so each PushClip needs its PopClip.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

public sealed class DrawContextTests
{
    /// <summary>
    /// An alpha other than 1 lets tests tell a product from a replacement: a context alpha of 0.5
    /// must give 0.4.
    /// </summary>
    private static readonly Color4 teal = new(0.2f, 0.4f, 0.6f, 0.8f);

    [Fact]
    public void A_clip_is_the_whole_pixel_bounds_of_the_rectangle_as_the_target_sees_it()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { WorldToTarget = Matrix4x4.CreateTranslation(50f, 50f, 0f) };

        // Turned by 45°, a 10×10 square spans ±7.07 across and 14.14 up: its corners, not its min and max, say so.
        context.PushClip(Matrix4x4.CreateRotationZ(MathF.PI / 4f), new Rect(0f, 0f, 10f, 10f));
        // The corners land at x 42.93 to 57.07 and y 50 to 64.14, and the edges round to the
        // nearest pixel: 43 to 57 and 50 to 64.
        Assert.Equal(new Rect(43f, 50f, 14f, 14f), context.Clip);
        context.PopClip();

        context.WorldToTarget = Matrix4x4.Identity;
        context.PushClip(Matrix4x4.CreateScale(2f), new Rect(5.2f, 10.3f, 20f, 15f));
        // Scaled by 2, the edges are 10.4 to 50.4 and 20.6 to 50.6, which round to 10 to 50 and 21
        // to 51.
        Assert.Equal(new Rect(10f, 21f, 40f, 30f), context.Clip);
        Assert.False(context.IsClippedOut);

        Assert.Equal(["clip 43,50,14,14", "clip none", "clip 10,21,40,30"], backend.Calls);
    }

    [Fact]
    public void Nested_clips_intersect_and_popping_restores_the_outer_one()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend);
        Assert.Null(context.Clip);
        Assert.False(context.IsClippedOut);

        context.PushClip(Matrix4x4.Identity, new Rect(0f, 0f, 100f, 100f));
        // It spans −20 to 80 across and 50 to 150 up; what it shares with the outer clip is 0 to
        // 80 and 50 to 100.
        context.PushClip(Matrix4x4.Identity, new Rect(-20f, 50f, 100f, 100f));
        Assert.Equal(new Rect(0f, 50f, 80f, 50f), context.Clip);
        context.PopClip();
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), context.Clip);
        context.PopClip();
        Assert.Null(context.Clip);

        // Each push and each pop tells the backend the clip now in force, so the outer clip is
        // sent again when the inner one goes.
        Assert.Equal(["clip 0,0,100,100", "clip 0,50,80,50", "clip 0,0,100,100", "clip none"], backend.Calls);
        // A pop without a matching push is a caller's error and throws, with a message that names
        // the missing call.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(context.PopClip);
        Assert.Contains("PushClip", e.Message);
    }

    [Theory]
    [InlineData(200f, 20f, 10f, 10f)] // right of the outer clip: no width left
    [InlineData(20f, 200f, 10f, 10f)] // above it: no height left
    [InlineData(100f, 20f, 10f, 10f)] // touching its right edge: zero width
    [InlineData(20f, -10f, 10f, 10f)] // touching its bottom edge: zero height
    public void A_clip_outside_the_one_in_force_leaves_nothing_visible(float x, float y, float width, float height)
    {
        var context = new DrawContext(new RecordingBackend());
        context.PushClip(Matrix4x4.Identity, new Rect(0f, 0f, 100f, 100f));

        context.PushClip(Matrix4x4.Identity, new Rect(x, y, width, height));

        Assert.True(context.IsClippedOut);
        Rect clip = context.Clip!.Value;
        // Intersecting separate spans gives a right edge left of the left one, such as 200 to 100
        // in the first row. The size has to stop at zero there and not become −100.
        Assert.True(clip.Width == 0f || clip.Height == 0f, $"{clip} is empty");
        Assert.True(clip.Width >= 0f && clip.Height >= 0f, $"{clip} has no negative size");
        context.PopClip();
        Assert.False(context.IsClippedOut);
    }

    [Fact]
    public void Clips_nest_deeper_than_the_first_stack_holds()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend);
        for (int i = 0; i < 20; i++)
        {
            // Each rectangle starts one pixel further right but is 100 wide, so the first one's
            // right edge at 100 limits them all.
            context.PushClip(Matrix4x4.Identity, new Rect(i, 0f, 100f, 100f));
        }

        // The shared part runs from the last left edge, 19, to the first right edge, 100, which is
        // 81 wide.
        Assert.Equal(new Rect(19f, 0f, 81f, 100f), context.Clip);
        for (int i = 19; i > 0; i--)
        {
            context.PopClip();
            // After this pop the innermost clip is number i − 1, so the width is 100 − (i − 1) =
            // 101 − i.
            Assert.Equal(new Rect(i - 1, 0f, 101f - i, 100f), context.Clip);
        }

        context.PopClip();
        Assert.Null(context.Clip);
    }

    [Fact]
    public void A_rectangle_fills_its_corners_with_their_texture_coordinates_and_the_inherited_alpha()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { WorldToTarget = Matrix4x4.CreateTranslation(100f, 0f, 0f), Alpha = 0.5f };

        // The object's matrix applies first: x 10 to 40 doubles to 20 to 80 and then shifts to 120
        // to 180. Shifting before scaling would start at 220.
        context.FillRect(Matrix4x4.CreateScale(2f), new Rect(10f, 20f, 30f, 10f), teal, null, new Rect(0.25f, 0.5f, 0.5f, 0.25f));

        DrawVertex[] v = Assert.Single(backend.Draws).Vertices;
        Assert.Equal(6, v.Length);
        // The colour's alpha of 0.8 times the context's 0.5 gives 0.4, while the other channels
        // stay as they are.
        Assert.All(v, vertex => Assert.Equal(teal.WithAlpha(0.4f), vertex.Color));
        // Two triangles make six vertices but four corners. Repeated positions are dropped first
        // because ToDictionary throws on a duplicate key.
        Dictionary<Vector2, Vector2> uvAt = v.DistinctBy(x => x.Position).ToDictionary(x => x.Position, x => x.Uv);
        Assert.Equal(new Vector2(0.25f, 0.5f), uvAt[new Vector2(120f, 40f)]);
        Assert.Equal(new Vector2(0.75f, 0.5f), uvAt[new Vector2(180f, 40f)]);
        Assert.Equal(new Vector2(0.75f, 0.75f), uvAt[new Vector2(180f, 60f)]);
        Assert.Equal(new Vector2(0.25f, 0.75f), uvAt[new Vector2(120f, 60f)]);
        Assert.Equal(4, uvAt.Count);
        Assert.Equal(0.4f, backend.AlphaAt(new Vector2(121f, 41f)), 4);
        Assert.Equal(0.4f, backend.AlphaAt(new Vector2(179f, 59f)), 4);
        Assert.Equal(0f, backend.AlphaAt(new Vector2(119f, 50f)));
    }

    /// <summary>
    /// Either alpha being zero is enough to skip the draw, since the two are multiplied.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void Invisible_shapes_are_not_drawn(float groupAlpha, float colorAlpha)
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { Alpha = groupAlpha };
        Color4 color = teal.WithAlpha(colorAlpha);
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2]);

        context.FillRect(Matrix4x4.Identity, new Rect(0f, 0f, 10f, 10f), color);
        context.FillRoundedRect(Matrix4x4.Identity, new Rect(0f, 0f, 10f, 10f), 4f, color);
        // A radius this small takes the plain quad path instead of the masked one, so that path
        // needs its own check.
        context.FillRoundedRect(Matrix4x4.Identity, new Rect(0f, 0f, 10f, 10f), 0.2f, color);
        context.DrawPolyline(Matrix4x4.Identity, [Vector2.Zero, new Vector2(10f, 0f)], 2f, color);
        context.DrawMesh(Matrix4x4.Identity, mesh, color);

        // Calls is empty, so the backend hears nothing at all, not even a draw without vertices.
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void A_barely_visible_shape_is_still_drawn()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { Alpha = 0.01f };
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2]);

        context.FillRect(Matrix4x4.Identity, new Rect(0f, 0f, 10f, 10f), teal);
        context.FillRoundedRect(Matrix4x4.Identity, new Rect(0f, 0f, 10f, 10f), 4f, teal);
        context.DrawPolyline(Matrix4x4.Identity, [Vector2.Zero, new Vector2(10f, 0f)], 2f, teal);
        context.DrawMesh(Matrix4x4.Identity, mesh, teal);

        // The number is the count of triangles: the quad has 2 and the mesh 1. Only the rounded
        // rectangle carries a texture, its corner mask.
        Assert.Equal(["draw 2", "draw 18 textured", "draw 18", "draw 1"], backend.Calls);
        // 0.8 × 0.01 = 0.008 must survive and not be treated as zero. The highest vertex alpha is
        // taken because a line's outer vertices fade out.
        Assert.All(backend.Draws, d => Assert.Equal(0.008f, d.Vertices.Max(v => v.Color.A), 4));
    }

    /// <summary>
    /// Samples sit on pixel centres. The point (3.5, 2.5) lies 9.92 px from the corner's centre at
    /// (10, 10), so its cover is 10 − 9.92 + 0.5 = 0.58; at (3.5, 3.5) the distance is 9.19 and the
    /// cover is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f)] // the corner's tip, outside the arc
    [InlineData(99.5f, 49.5f, 0f)]
    [InlineData(0.5f, 49.5f, 0f)]
    [InlineData(99.5f, 0.5f, 0f)]
    [InlineData(3.5f, 2.5f, 0.58f)] // on the arc: 9.92 px from the corner's centre
    [InlineData(2.5f, 3.5f, 0.58f)]
    [InlineData(96.5f, 47.5f, 0.58f)]
    [InlineData(3.5f, 3.5f, 1f)] // just inside it
    [InlineData(0.5f, 25f, 1f)] // the straight edges are not rounded
    [InlineData(50f, 0.5f, 1f)]
    [InlineData(99.5f, 25f, 1f)]
    [InlineData(50f, 49.5f, 1f)]
    [InlineData(50f, 25f, 1f)]
    [InlineData(10f, 10f, 1f)]
    public void A_rounded_rectangle_covers_its_inside_and_fades_across_its_arcs(float x, float y, float alpha)
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend);

        context.FillRoundedRect(Matrix4x4.Identity, new Rect(0f, 0f, 100f, 50f), 10f, Color4.Black);

        Assert.InRange(backend.AlphaAt(new Vector2(x, y)), alpha - 0.02f, alpha + 0.02f);
        RecordingBackend.Draw draw = Assert.Single(backend.Draws);
        // The soft edge lies within the rectangle, so the drawn bounds match it exactly. The mask
        // is twice the radius on each side, 20 px.
        Assert.Equal((new Vector2(0f, 0f), new Vector2(100f, 50f)), draw.Bounds());
        Assert.Equal((20, 20), (draw.Texture!.Width, draw.Texture.Height));
    }

    [Fact]
    public void A_radius_is_measured_in_target_pixels_and_limited_to_half_the_short_side()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend);

        // At scale 2 the shape is 100×50 px and the radius 5 becomes 10 px, hence a 20 px mask.
        context.FillRoundedRect(Matrix4x4.CreateScale(2f), new Rect(0f, 0f, 50f, 25f), 5f, Color4.Black);
        context.FillRoundedRect(Matrix4x4.CreateScale(2f), new Rect(0f, 0f, 50f, 25f), 5f, Color4.White);
        context.FillRoundedRect(Matrix4x4.CreateScale(2f), new Rect(0f, 0f, 50f, 25f), 300f, Color4.Black);
        context.FillRoundedRect(Matrix4x4.CreateScale(2f), new Rect(0f, 0f, 50f, 25f), 0.2f, Color4.Black);
        context.FillRoundedRect(Matrix4x4.CreateScale(2f), new Rect(0f, 0f, 50f, 25f), 0.3f, Color4.Black);

        Texture first = backend.Draws[0].Texture!;
        Assert.Equal(20, first.Width);
        // The same texture serves both colours, so the mask depends on the radius and the colour
        // comes from the vertices.
        Assert.Same(first, backend.Draws[1].Texture);

        // A pill: the round ends span the whole height, 25 px of radius on a 50 px tall shape.
        RecordingBackend.Draw pill = backend.Draws[2];
        Assert.Equal(50, pill.Texture!.Width);
        Assert.InRange(pill.ColorAt(new Vector2(0.5f, 25f))!.Value.A, 0.98f, 1f);
        Assert.InRange(pill.ColorAt(new Vector2(25f, 49.5f))!.Value.A, 0.98f, 1f);
        // This point is about 31 px from the round end's centre at (25, 25), beyond the 25 px
        // radius, yet still inside the drawn bounds: zero alpha, not null.
        Assert.Equal(0f, pill.ColorAt(new Vector2(3f, 3f))!.Value.A);
        Assert.Equal((Vector2.Zero, new Vector2(100f, 50f)), pill.Bounds());

        // Under half a pixel of radius the corners are square: a plain quad.
        Assert.Null(backend.Draws[3].Texture);
        Assert.Equal("draw 2", backend.Calls[3]);
        Assert.Equal((Vector2.Zero, new Vector2(100f, 50f)), backend.Draws[3].Bounds());
        Assert.Equal(2, backend.Draws[4].Texture!.Width); // 0.6 px rounds to one
    }

    [Fact]
    public void A_corner_mask_is_a_soft_disc_the_size_of_the_radius()
    {
        var backend = new RecordingBackend();
        new DrawContext(backend).FillRoundedRect(Matrix4x4.Identity, new Rect(0f, 0f, 40f, 40f), 4f, Color4.Black);
        Texture mask = backend.Draws[0].Texture!;

        Assert.Equal((8, 8), (mask.Width, mask.Height));
        // The disc is centred at (4, 4), on the corner shared by the four middle pixels, so this
        // pixel is fully covered.
        Assert.Equal(Color4.White, mask.GetPixel(3, 4));
        Assert.Equal(Color4.White.WithAlpha(0f), mask.GetPixel(0, 0));
        Assert.Equal(Color4.White.WithAlpha(0f), mask.GetPixel(7, 7));
        Assert.Equal(Color4.White.WithAlpha(0f), mask.GetPixel(7, 0));
        // A pixel's cover is how far its centre lies inside the circle, plus half a pixel: 3.54 px out of 4 is 96 %.
        Assert.Equal(246, mask.GetPixel(0, 3).AByte);
        Assert.Equal(246, mask.GetPixel(4, 7).AByte);
        // Pixel (1, 0) has its centre 4.30 px out, so its cover is 4 − 4.30 + 0.5, about 0.2,
        // which is 51 of 255.
        Assert.Equal(51, mask.GetPixel(1, 0).AByte);
    }

    [Fact]
    public void A_mesh_fills_its_triangles_where_its_object_puts_them()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { WorldToTarget = Matrix4x4.CreateTranslation(10f, 0f, 0f) };
        var mesh = new Mesh();
        // Vertex 0 stays at the origin as the hub of a fan, and the other 40 lie on a circle of
        // radius 20.
        var vertices = new Vector3[41];
        var triangles = new int[40 * 3];
        for (int i = 0; i < 40; i++)
        {
            float angle = i * MathF.Tau / 40f;
            vertices[i + 1] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 20f;
            (triangles[i * 3], triangles[(i * 3) + 1], triangles[(i * 3) + 2]) = (0, i + 1, ((i + 1) % 40) + 1);
        }

        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);

        context.DrawMesh(Matrix4x4.CreateTranslation(50f, 50f, 0f), mesh, teal);

        RecordingBackend.Draw draw = Assert.Single(backend.Draws);
        // Indices are expanded, so 40 triangles reach the backend as 120 separate vertices.
        Assert.Equal(120, draw.Vertices.Length);
        // This is the rim vertex at angle 0: 20 from the mesh, 50 from the object and 10 from
        // WorldToTarget make 80.
        Assert.Equal(new Vector2(80f, 50f), draw.Vertices[1].Position);
        Assert.Equal(0.8f, backend.AlphaAt(new Vector2(60f, 50f)), 4);
        Assert.Equal(0.8f, backend.AlphaAt(new Vector2(60f, 69f)), 4);
        // The point is 21 px from the centre, outside the disc, and ColorAt gives null where
        // nothing was drawn.
        Assert.Null(backend.ColorAt(new Vector2(60f, 71f)));
        Assert.Null(draw.Texture);

        backend.Calls.Clear();
        // A mesh without triangles is skipped silently, whereas a null mesh is an error.
        context.DrawMesh(Matrix4x4.Identity, new Mesh(), teal);
        Assert.Empty(backend.Calls);
        Assert.Throws<ArgumentNullException>(() => context.DrawMesh(Matrix4x4.Identity, null!, teal));
    }

    [Fact]
    public void A_line_is_as_wide_as_its_object_scales_it_and_needs_two_points()
    {
        var backend = new RecordingBackend();
        var context = new DrawContext(backend) { Alpha = 0.5f };

        context.DrawPolyline(Matrix4x4.CreateScale(2f), [new Vector2(10f, 25f), new Vector2(50f, 25f)], 4f, Color4.Black);
        // This and the next two calls have no line to show: a single point, a zero width, and two
        // points in the same place, which give no direction. The single recorded draw below proves
        // that they are skipped.
        context.DrawPolyline(Matrix4x4.Identity, [new Vector2(10f, 25f)], 4f, Color4.Black);
        context.DrawPolyline(Matrix4x4.Identity, [new Vector2(10f, 25f), new Vector2(50f, 25f)], 0f, Color4.Black);
        context.DrawPolyline(Matrix4x4.Identity, [new Vector2(10f, 25f), new Vector2(10f, 25f)], 4f, Color4.Black);

        // 8 px wide at 2×: full colour 3.5 px either side of the middle, gone 4.5 px out.
        RecordingBackend.Draw line = Assert.Single(backend.Draws);
        Assert.Equal((new Vector2(19f, 45.5f), new Vector2(101f, 54.5f)), line.Bounds());
        Assert.Equal(0.5f, backend.AlphaAt(new Vector2(60f, 53.4f)), 3);
        // At 4 px from the middle the edge is halfway through its fade, so half of the context's
        // 0.5 is left.
        Assert.Equal(0.25f, backend.AlphaAt(new Vector2(60f, 54f)), 3);
    }
}
