/*
 * Checks two paths past plain UI drawing: a mesh whose vertices are read from UI elements, and a
 * camera that renders the canvas into a texture. Both tests build their content in a PixelScene
 * and run a frame first, so that layout is done before positions are read or the camera is
 * rendered by hand. The results are compared with reference pictures, and the render target also
 * with the window's own screenshot.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they don't draw into the shared
/// window at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MeshAndTargetPixelTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_fan_mesh_built_from_element_positions_lands_on_the_elements()
    {
        var scene = new PixelScene(fixture);
        // A child of the canvas with a plain Transform: it inherits the canvas's scale but takes
        // no part in rectangle layout.
        var meshObject = scene.CanvasObject.CreateChild("Graph", new Transform());
        MeshFilter filter = meshObject.AddComponent<MeshFilter>();
        meshObject.AddComponent<MeshRenderer>(r => r.Color = PixelScene.teal.WithAlpha(0.35f));
        var points = new SceneObject[5];
        for (int i = 0; i < points.Length; i++)
        {
            // Starts straight up and goes counterclockwise in steps of 72°. Point 0 sits at canvas
            // (540, 1320), which is window pixel (270, 660).
            float angle = (MathF.PI / 2f) + (i * 2f * MathF.PI / points.Length);
            Vector2 at = new Vector2(540f, 960f) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 360f);
            points[i] = scene.Element($"Point{i}", at, new Vector2(24f, 24f));
            points[i].AddComponent<Image>(img =>
            {
                img.Color = PixelScene.ink;
                img.CornerRadius = 12f;
            });
        }

        // Scale factor and element positions are read below, so the canvas must have been laid out
        // once.
        scene.Runtime.RunFrame();

        // The mesh's object must map local to world one to one; under the half-scale canvas that is scale 2.
        meshObject.Transform.LocalScale = new Vector3(1f / scene.Canvas.ScaleFactor, 1f / scene.Canvas.ScaleFactor, 1f);
        var vertices = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            vertices[i] = points[i].Transform.Position;
        }

        // A fan around point 0 needs two triangles fewer than points: five points give (0, 1, 2),
        // (0, 2, 3) and (0, 3, 4). This fills the outline only while the points form a convex
        // shape in order.
        var triangles = new int[(points.Length - 2) * 3];
        for (int t = 0; t < points.Length - 2; t++)
        {
            (triangles[t * 3], triangles[(t * 3) + 1], triangles[(t * 3) + 2]) = (0, t + 1, t + 2);
        }

        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        filter.Mesh = mesh;

        using Texture shot = scene.Shoot();
        using Texture part = PixelAssert.Crop(shot, 70, 280, 400, 400);
        PixelAssert.MatchesReference(part, "mesh-fan");

        // Just inside the top point, toward the centre, the fill is drawn; just outside it is not.
        Vector3 top = vertices[0];
        // The point's own disc has a radius of 6 px in the window, so 16 px up or down is clear of
        // it and compares fill with background.
        Assert.NotEqual(shot.GetPixel((int)top.X, (int)top.Y - 16), shot.GetPixel((int)top.X, (int)top.Y + 16));
    }

    [WindowFact]
    public void A_camera_rendered_into_a_texture_reads_back_the_picture_the_window_shows()
    {
        var scene = new PixelScene(fixture);
        // As large as the window, so the two pictures can be compared pixel by pixel.
        using var target = new RenderTexture(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        Kestrane.Engine.Rendering.Camera camera = scene.Scene.CreateObject("ReportCamera").AddComponent<Kestrane.Engine.Rendering.Camera>(c =>
        {
            c.TargetTexture = target;
            // The same beige that PixelScene gives the window's renderer; another colour would
            // make the whole background differ.
            c.ClearColor = PixelScene.beige;
        });
        scene.Canvas.TargetCamera = camera;
        SceneObject card = scene.Element("Card", new Vector2(540f, 1100f), new Vector2(900f, 600f));
        card.AddComponent<Image>(i =>
        {
            i.Color = PixelScene.paper;
            i.CornerRadius = 32f;
        });
        scene.AddLabel(card, "Report: teal 35 %", 48f, PixelScene.ink);
        scene.Element("Bar", new Vector2(540f, 600f), new Vector2(700f, 80f)).AddComponent<Image>(i => i.Color = PixelScene.teal);
        scene.Runtime.RunFrame();

        scene.Renderer.RenderCamera(camera);
        // The starting size doesn't matter: ReadPixels must bring the texture to the target's
        // size, which is asserted below.
        using var readBack = new Texture(1, 1);
        scene.Renderer.ReadPixels(target, readBack);

        // Returns the canvas to the window, and only after the read-back, so both pictures show
        // the same content.
        scene.Canvas.TargetCamera = null;
        using Texture window = scene.Shoot();

        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, "read-back-window.png"), TextureCodec.EncodePng(window));
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, "read-back-target.png"), TextureCodec.EncodePng(readBack));
        Assert.Equal((target.Width, target.Height), (readBack.Width, readBack.Height));
        // Of the 518,400 pixels, at most 518 may be off by more than 8 in a colour channel.
        Assert.True(PixelAssert.DifferentShare(window, readBack, 8) < 0.001, "the read-back matches the window");
        // The bar's centre at canvas (540, 600) is window pixel (270, 300), and its colour must
        // survive the read-back exactly.
        Assert.Equal(PixelScene.teal.GByte, readBack.GetPixel(270, 300).GByte);
        using Texture part = PixelAssert.Crop(readBack, 30, 250, 480, 350);
        // The crop spans rows 250 to 600: the whole bar, and the lower part of the card with its
        // label at row 550.
        PixelAssert.MatchesReference(part, "render-target");

        byte[] jpeg = TextureCodec.EncodeJpeg(readBack, 75);
        using Texture decoded = TextureCodec.Decode(jpeg);
        Assert.Equal((540, 960), (decoded.Width, decoded.Height));
        // JPEG is lossy, so green may lie between 103 and 119 around teal's 111.
        Assert.InRange(decoded.GetPixel(270, 300).GByte, PixelScene.teal.GByte - 8, PixelScene.teal.GByte + 8);
    }
}
