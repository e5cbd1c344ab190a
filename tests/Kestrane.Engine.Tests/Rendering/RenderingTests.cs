/*
 * Checks mesh normals and index rules, the JPEG round trip, and what whole frames cost and draw.
 * The mesh and codec tests build their data directly and need no runtime. The frame tests use a
 * UiScene, which ties a runtime, a renderer, an input source and a counting backend together. They
 * run frames and then read the backend's counters, which keep adding up until ResetCounters is
 * called.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.Rendering;

public sealed class RenderingTests
{
    [Fact]
    public void A_fan_mesh_has_one_normal_per_vertex_facing_the_viewer()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0)]);
        // The two triangles share corners 0 and 2, so those normals are sums of two faces and must
        // be scaled back to length one. Seen from +Z the corners run counter-clockwise, which
        // makes the normal +Z.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void A_vertex_normal_is_the_area_weighted_sum_of_its_faces_and_an_unused_vertex_has_none()
    {
        var mesh = new Mesh();
        // Off the origin, so a face's edges are differences of corners, not the corners themselves.
        Vector3 o = new(0f, 0f, 10f);
        mesh.SetVertices([o, o + new Vector3(2f, 0f, 0f), o + new Vector3(0f, 2f, 0f), o + new Vector3(0f, 0f, 1f), new Vector3(5f, 5f, 5f)]);
        // The first face's edges (2,0,0) and (0,2,0) have the cross product (0,0,4), and the
        // second's (2,0,0) and (0,0,1) give (0,-2,0). Vertices 0 and 1 belong to both faces, so
        // their normal points along (0,-2,4).
        mesh.SetTriangles([0, 1, 2, 0, 1, 3]);

        mesh.RecalculateNormals();

        Vector3[] normals = mesh.Normals.ToArray();
        Assert.Equal(5, normals.Length);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -2f, 4f)), normals[0]) < 1e-5f, $"{normals[0]}");
        // Vertices 2 and 3 belong to one face each and take its direction. Vertex 4 belongs to
        // none, and its zero sum must stay zero and not become NaN when normalised.
        Assert.Equal(Vector3.UnitZ, normals[2]);
        Assert.Equal(-Vector3.UnitY, normals[3]);
        Assert.Equal(Vector3.Zero, normals[4]);
    }

    [Fact]
    public void Triangles_must_point_at_existing_vertices_and_outlive_only_vertices_that_keep_them_valid()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX]);

        // The message gives the value first and then its position in the list: index 2, at place
        // 2, with 0 and 1 being the valid values.
        ArgumentException outside = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 2]));
        Assert.StartsWith("Triangle index 2 at 2 is outside the 2 vertices: set the vertices first.", outside.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, -1]));
        ArgumentException triples = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        Assert.StartsWith("Triangles come in index triples; 2 indices is not a multiple of 3.", triples.Message);

        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        mesh.SetTriangles([0, 1, 2, 1, 2, 3]);
        mesh.RecalculateNormals();
        // Four vertices replace four, so the triangles stay valid and are kept, but the normals
        // came from the old positions and are dropped.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One]);
        Assert.Equal([0, 1, 2, 1, 2, 3], mesh.Triangles.ToArray());
        Assert.Equal(0, mesh.Normals.Length);
        // With three vertices index 3 points at nothing, and the whole triangle list is dropped,
        // including the triangle 0, 1, 2 that would still be valid.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        Assert.Equal(0, mesh.Triangles.Length);
    }

    [Fact]
    public void A_jpeg_decodes_to_the_same_size_and_close_colours()
    {
        using var texture = new Texture(64, 32);
        for (int y = 0; y < 32; y++)
        {
            // The colours meet at y = 16, a multiple of JPEG's 8-pixel block, so no 8 by 8 block
            // mixes them. The pixels compared below also lie well away from that edge.
            for (int x = 0; x < 64; x++)
            {
                texture.SetPixel(x, y, y < 16 ? Color4.FromHex("#1E6F73") : Color4.FromHex("#F3ECE3"));
            }
        }

        byte[] jpeg = TextureCodec.EncodeJpeg(texture, 75);
        using Texture decoded = TextureCodec.Decode(jpeg);

        // These two bytes are the marker that opens a JPEG stream.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.Equal((64, 32), (decoded.Width, decoded.Height));
        AssertClose(Color4.FromHex("#1E6F73"), decoded.GetPixel(10, 4));
        AssertClose(Color4.FromHex("#F3ECE3"), decoded.GetPixel(50, 28));
        Assert.True(TextureCodec.EncodeJpeg(texture, 20).Length < TextureCodec.EncodeJpeg(texture, 100).Length);
    }

    [Fact]
    public void A_static_screen_allocates_nothing_per_frame()
    {
        var scene = new UiScene();
        (Button button, Image image) = scene.AddButton("Button", new Vector2(540f, 960f), new Vector2(600f, 120f));
        image.CornerRadius = 24f;
        SceneObject text = scene.Element("Text", new Vector2(540f, 600f), new Vector2(900f, 300f));
        text.AddComponent<Label>(l =>
        {
            l.Font = TestFonts.Regular;
            l.Text = "Welcome back — your assessment is ready to continue.";
        });
        var toggle = scene.Element("Toggle", new Vector2(540f, 300f), new Vector2(144f, 144f));
        toggle.AddComponent<Image>();
        toggle.AddComponent<Toggle>(t => t.IsOn = true);
        // Puts the pointer over the button, as the Highlighted check at the end confirms, so the
        // measured frames include a hovered control.
        scene.Input.MoveTo(new Vector2(270f, 480f));
        // Long enough for the JIT's tiering to finish: its re-compilations allocate on this thread too.
        scene.Runtime.RunFrames(300);
        // Clears the warm-up's triangles, so the count below covers exactly the 100 measured
        // frames.
        scene.Backend.ResetCounters();

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Runtime.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The average of the 100 frames must equal one further frame. Together with the minimum of
        // 20 below, this rules out passing because nothing was drawn.
        int perFrame = scene.Backend.TriangleCount / 100;
        scene.Backend.ResetCounters();
        scene.Runtime.RunFrame();
        Assert.Equal(perFrame, scene.Backend.TriangleCount);
        Assert.True(perFrame > 20, "the frames drew the screen");
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_target_cameras_only_on_demand()
    {
        var scene = new UiScene();
        Camera back = scene.Scene.CreateObject("Back").AddComponent<Camera>(c => { c.Depth = 0; c.ClearColor = Color4.Black; });
        Camera front = scene.Scene.CreateObject("Front").AddComponent<Camera>(c => { c.Depth = 1; c.ClearColor = Color4.White; });
        using var target = new RenderTexture(64, 64);
        Camera offscreen = scene.Scene.CreateObject("Report").AddComponent<Camera>(c => { c.TargetTexture = target; c.ClearColor = Color4.Clear; });
        scene.Runtime.RunFrame();
        Assert.Equal(Color4.White, scene.Backend.LastClear);
        // Two window cameras share one target pass, and the camera with a texture adds none.
        Assert.Equal(1, scene.Backend.TargetCount);

        back.Depth = 2;
        scene.Runtime.RunFrame();
        Assert.Equal(Color4.Black, scene.Backend.LastClear);

        // Two frames made two passes; this explicit call makes the third and is the first to use
        // the offscreen camera's clear colour.
        scene.Renderer.RenderCamera(offscreen);
        Assert.Equal(Color4.Clear, scene.Backend.LastClear);
        Assert.Equal(3, scene.Backend.TargetCount);
        Assert.NotNull(front);
    }

    [Fact]
    public void A_held_renderer_runs_frames_without_drawing_until_released()
    {
        var scene = new UiScene();
        scene.AddButton("Button", new Vector2(540f, 960f), new Vector2(600f, 120f));
        // While held, the runtime still advances its frames, but the renderer opens no target at
        // all, not even to clear it.
        scene.Renderer.Held = true;
        scene.Runtime.RunFrames(2);
        Assert.Equal(0, scene.Backend.TargetCount);
        Assert.Equal(0, scene.Backend.TriangleCount);

        scene.Renderer.Held = false;
        scene.Runtime.RunFrame();
        Assert.Equal(1, scene.Backend.TargetCount);
        Assert.True(scene.Backend.TriangleCount > 0, "the released frame drew the screen");
    }

    /// <summary>
    /// Allows 0.04 per channel, about 10 steps of 255, because JPEG is lossy. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertClose(Color4 expected, Color4 actual)
    {
        Assert.InRange(actual.R, expected.R - 0.04f, expected.R + 0.04f);
        Assert.InRange(actual.G, expected.G - 0.04f, expected.G + 0.04f);
        Assert.InRange(actual.B, expected.B - 0.04f, expected.B + 0.04f);
    }
}
