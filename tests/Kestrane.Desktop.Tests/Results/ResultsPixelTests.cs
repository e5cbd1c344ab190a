/*
 * Draws the score graph through the real renderer and compares pixels with a triangle worked out
 * by hand. Both tests put scores into the static Database and build the same graph with
 * BuildGraph, which also returns the corners to expect. One loads the graph itself and measures
 * its fill in the window; the other saves a whole report through ReportSavePicture, catches the
 * bytes in KeepingSaver and samples the decoded picture. Services and Database outlive a test, so
 * Dispose resets them.
 */
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.Results;

/// <summary>
/// The results graph and the report picture drawn for real. Markers and points are laid out on the 1080×1920
/// canvas, which the 540×960 window shows at half scale, so the mesh must follow the canvas's scale to land.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResultsPixelTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Translucent, so it never appears as this colour: checks compare with its blend over beige,
    /// 35% teal and 65% background.
    /// </summary>
    private static readonly Color4 fill = PixelScene.teal.WithAlpha(0.35f);

    public void Dispose()
    {
        // xUnit disposes the instance after each test, so scores and services set here cannot leak
        // into the next one.
        Services.Reset();
        Database.ResetForTests();
    }

    [WindowFact]
    public void The_filled_graph_covers_the_triangle_of_the_score_markers_and_nothing_outside()
    {
        var scene = new PixelScene(fixture);
        (GraphController graph, Vector2[] corners) = BuildGraph(scene, scene.CanvasObject);
        // These scores must agree with the value maps and the Pick calls in BuildGraph (derma 2,
        // bone 1, fat 3), or the expected triangle is not the one drawn.
        Database.dermalAging = 2;
        Database.boneAging = 1;
        Database.tissueAging = 3;
        scene.Runtime.RunFrame();

        graph.Load();
        using Texture shot = scene.Shoot();

        // Window pixels are half the canvas's units.
        Vector2[] triangle = [.. corners.Select(c => c * 0.5f)];
        (int inside, int insideFilled, int outsideFilled) = Coverage(shot, triangle, margin: 2f);
        // One pixel in a hundred may be missed inside and twenty may stray outside; those within 2
        // pixels of an edge count for neither, as edges are only partly covered.
        Assert.True(insideFilled >= inside * 0.99, $"{insideFilled} of {inside} pixels inside the triangle are filled");
        Assert.True(outsideFilled <= 20, $"{outsideFilled} pixels outside the triangle are filled");
        Vector2 centre = (triangle[0] + triangle[1] + triangle[2]) / 3f;
        AssertFilled(shot, centre, true);
        foreach (Vector2 corner in triangle)
        {
            // Eight pixels to either side of each corner, on the line through the centre: the
            // first probe fails if the fill stops short of the marker, the second if it
            // overshoots.
            AssertFilled(shot, corner + (Vector2.Normalize(centre - corner) * 8f), true);
            AssertFilled(shot, corner - (Vector2.Normalize(centre - corner) * 8f), false);
        }
    }

    [WindowFact]
    public void The_saved_report_is_a_jpeg_of_the_target_size_with_the_reports_colours()
    {
        var scene = new PixelScene(fixture);
        var store = new MemoryKeyValueStore();
        // The table holds only the popup's key, so reading "Saved" later proves that the key was
        // translated and not shown raw.
        var terms = new LocalizationService(store, [LocalizationTable.Parse(new StringReader("Key,English [en]\nreport.saved,Saved\n"), "report.csv")]);
        var saver = new KeepingSaver();
        Services.Set(scene.Renderer);
        Services.Set(terms);
        // Registered under the interface, since that is the type the saving code can ask for; the
        // inferred type would be KeepingSaver.
        Services.Set<IGallerySaver>(saver);
        Database.dermalAging = 2;
        Database.boneAging = 1;
        Database.tissueAging = 3;
        // The same 9:16 shape as the 1080×1920 canvas, so one scale of a third holds on both axes.
        using var target = new RenderTexture(360, 640);

        SceneObject report = scene.Scene.CreateObject("Report");
        Kestrane.Engine.Rendering.Camera camera = report.CreateChild("ReportCamera").AddComponent<Kestrane.Engine.Rendering.Camera>(c => c.ClearColor = PixelScene.beige);
        SceneObject canvasObject = report.CreateChild("ReportCanvas", new RectTransform());
        canvasObject.AddComponent<Canvas>(c => c.TargetCamera = camera);
        canvasObject.AddComponent<CanvasScaler>();
        // Spans 1600 to 1800 in canvas height, so about 533 to 600 in the picture; the teal sample
        // at (180, 566) falls on its middle.
        scene.Element("Band", new Vector2(540f, 1700f), new Vector2(1080f, 200f), canvasObject).AddComponent<Image>(i => i.Color = PixelScene.teal);
        (_, Vector2[] corners) = BuildGraph(scene, canvasObject);
        SceneObject popup = scene.Element("Popup", new Vector2(540f, 200f), new Vector2(600f, 120f));
        Label popupText = scene.AddLabel(popup, string.Empty, 36f, PixelScene.ink);
        ReportSavePicture saving = report.AddComponent<ReportSavePicture>(r =>
        {
            r._rt = target;
            r._camera = camera;
            r._popup = popup;
            r._popupText = popupText;
            r._popupSuccess = "report.saved";
        });
        scene.Runtime.RunFrame();

        saving.Save();
        // The bytes may arrive some frames after Save returns, so frames are run until the saver
        // has them.
        Frames.RunUntil(scene.Runtime, () => saver.Bytes is not null, "the saved report");

        using Texture picture = TextureCodec.Decode(saver.Bytes!);
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, "results-report.jpg"), saver.Bytes!);

        // The target is a third of the canvas's units.
        Vector2 centre = (corners[0] + corners[1] + corners[2]) / 3f / 3f;
        AssertNear(PixelScene.teal, picture.GetPixel(180, 566));
        AssertNear(PixelScene.beige, picture.GetPixel(20, 20));
        // The corners average to about (597.7, 960) on the canvas, which is pixel (199, 320) here.
        // The blend expected there shows that the mesh, too, was drawn into the target.
        AssertNear(Blend(fill, PixelScene.beige), picture.GetPixel((int)centre.X, (int)centre.Y));
        Assert.Equal((true, "Saved"), (popup.ActiveSelf, popupText.Text));
    }

    /// <summary>Markers for derma 0–3, bone 0–2 and fat 0–3 on three spokes; returns the markers the test's answers pick.</summary>
    private static (GraphController Graph, Vector2[] Corners) BuildGraph(PixelScene scene, SceneObject canvas)
    {
        SceneObject root = scene.Element("Graph", new Vector2(540f, 960f), new Vector2(1000f, 1000f), canvas);
        SceneObject meshObject = root.CreateChild("Fill", new Transform());
        MeshFilter filter = meshObject.AddComponent<MeshFilter>();
        MeshRenderer renderer = meshObject.AddComponent<MeshRenderer>(r => r.Color = fill);
        MeshCreator creator = meshObject.AddComponent<MeshCreator>(m =>
        {
            m._meshFilter = filter;
            m._meshRenderer = renderer;
        });
        var centre = new Vector2(540f, 960f);
        // Unit directions 120° apart, in the order derma, bone, fat; the maps, the points and the
        // Pick calls below all rely on that order.
        Vector2[] spokes = [new(0f, 1f), new(-0.866f, -0.5f), new(0.866f, -0.5f)];
        var maps = new Dictionary<float, Transform>[3];
        for (int s = 0; s < 3; s++)
        {
            maps[s] = [];
            for (int value = 0; value <= 3; value++)
            {
                // Values 0 to 3 stand 120, 220, 320 and 420 units from the centre. Even value 0 is
                // off the centre, so every choice of scores gives a triangle with some area.
                Vector2 at = centre + (spokes[s] * (120f + (100f * value)));
                maps[s][value] = scene.Element($"Marker {s}.{value}", at, new Vector2(16f, 16f), canvas).Transform;
            }
        }

        // All three points start at the centre, where their triangle has no area, so a fill shows
        // only once they have been moved to the markers.
        RectTransform[] points = [.. Enumerable.Range(0, 3).Select(i => (RectTransform)scene.Element($"Point {i}", centre, new Vector2(16f, 16f), canvas).Transform)];
        // Only the answers the tests give are mapped; a test with other scores needs its own
        // entries here.
        root.AddComponent<ResultsCalc>(c =>
        {
            c._dermaAgingValueMap[DermalAging.StaticWrinkle] = 2f;
            c._boneAgingValueMap[BoneAging.Early] = 1f;
            c._tissueAgingMap[TissueAging.Advanced] = 3f;
        });
        root.AddComponent<DataSpectrumGraphViewer>(v =>
        {
            // The viewer gets the same array as the controller below, so the points one places are
            // the points the other draws.
            v._dynamicPoints = points;
            v._meshCreator = creator;
            v._meshObject = meshObject;
        });
        GraphController graph = root.AddComponent<GraphController>(g =>
        {
            g._dermaValuePointsMap = maps[0];
            g._boneValuePointsMap = maps[1];
            g._fatDermaValuePointsMap = maps[2];
            g._points = points;
        });

        // Repeats the marker formula so that the expectation does not come from the code under
        // test: Pick(0, 2) is (540, 960 + 320) = (540, 1280), or (270, 640) in the window.
        Vector2 Pick(int spoke, int value) => centre + (spokes[spoke] * (120f + (100f * value)));
        return (graph, [Pick(0, 2), Pick(1, 1), Pick(2, 3)]);
    }

    /// <summary>
    /// Sorts pixels by signed distance to the triangle; those within the margin of an edge are left
    /// out of all three counts.
    /// </summary>
    private static (int Inside, int InsideFilled, int OutsideFilled) Coverage(Texture shot, Vector2[] triangle, float margin)
    {
        int inside = 0, insideFilled = 0, outsideFilled = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                // Measured from the pixel's centre, not its corner, which would shift the result
                // by half a pixel.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float distance = SignedDistance(triangle, p);
                bool filled = IsFill(shot.GetPixel(x, y));
                if (distance > margin)
                {
                    inside++;
                    insideFilled += filled ? 1 : 0;
                }
                else if (distance < -margin && filled)
                {
                    outsideFilled++;
                }
            }
        }

        return (inside, insideFilled, outsideFilled);
    }

    // Positive inside, by the distance to the nearest edge; either winding.
    private static float SignedDistance(Vector2[] t, Vector2 p)
    {
        // The cross product's sign gives the winding; multiplying by it makes the inside positive
        // whichever way the corners run.
        float sign = MathF.Sign(Cross(t[1] - t[0], t[2] - t[0]));
        float nearest = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            Vector2 a = t[i], b = t[(i + 1) % 3];
            // Cross product over edge length is the distance to that edge's line. For (0,0),
            // (4,0), (0,4) and the point (1,1) the three are 1, 1.41 and 1, so the result is 1. A
            // point outside is negative for at least one edge, which the minimum keeps.
            nearest = MathF.Min(nearest, sign * Cross(b - a, p - a) / Vector2.Distance(a, b));
        }

        return nearest;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool IsFill(Color4 pixel) => Distance(pixel, Blend(fill, PixelScene.beige)) < 0.08f;

    private static void AssertFilled(Texture shot, Vector2 at, bool filled) =>
        Assert.True(IsFill(shot.GetPixel((int)at.X, (int)at.Y)) == filled, $"pixel {at} should {(filled ? string.Empty : "not ")}be filled");

    /// <summary>
    /// Ordinary "over" blending onto an opaque background, so the result is opaque.
    /// </summary>
    private static Color4 Blend(Color4 over, Color4 under) => new(
        (over.R * over.A) + (under.R * (1f - over.A)),
        (over.G * over.A) + (under.G * (1f - over.A)),
        (over.B * over.A) + (under.B * (1f - over.A)),
        1f);

    /// <summary>
    /// The largest difference in any colour channel; alpha is ignored.
    /// </summary>
    private static float Distance(Color4 a, Color4 b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>
    /// 0.05 is about 13 steps of 255, which leaves room for the loss in JPEG compression.
    /// </summary>
    private static void AssertNear(Color4 expected, Color4 actual) =>
        Assert.True(Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    private sealed class KeepingSaver : IGallerySaver
    {
        public byte[]? Bytes { get; private set; }

        public Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback)
        {
            // Kept before the callback runs, and the callback runs before Save returns, so whoever
            // is called back already finds the bytes in place.
            Bytes = bytes;
            callback(true, fileName);
            return Task.CompletedTask;
        }

        public Task Save(IReadOnlyList<GalleryFile> files, string album, string stem, Action<bool, IReadOnlyList<string>> callback)
        {
            // Only the first file is kept, and the test decodes it as the picture, so the JPEG has
            // to lead the list.
            Bytes = files[0].Bytes();
            callback(true, [.. files.Select(f => stem + f.Extension)]);
            return Task.CompletedTask;
        }
    }
}
