/*
 * Builds the scene the graph tests run on. The constructor registers a builder and loads it; Build
 * then creates the board, markers, points, mesh object, graph and score source, filling the
 * properties as it goes. Its flags leave out the score source or the viewer, or hide the graph
 * object, to reach the failure paths. Tests compare the points and the drawn vertices with the
 * recorded markers and start positions, all in world space.
 */
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>
/// A results graph on a board that is moved, scaled and turned, so world positions differ from every local one.
/// Scores: derma 0, 1, 2 and one a bit above 2; bone 0 and 1; fat 0 and 2. Markers: derma 1, 2, 3 (none for 0),
/// bone 0 and 1, fat 0 and 2. The points start at their own places, away from every marker.
/// </summary>
internal sealed class GraphFixture
{
    /// <summary>
    /// The next float after 2, about 2.0000002, so a lookup for the exact key 2 must miss it.
    /// </summary>
    public static readonly float justAboveTwo = MathF.BitIncrement(2f);

    public GraphFixture(AssessmentWorld world, bool withCalc = true, bool withViewer = true, bool hidden = false)
    {
        world.Runtime.Scenes.Register("Graph", scene =>
        {
            Build(scene, withCalc, withViewer);
            // Set inside the builder, so a hidden graph is already inactive when the scene's
            // components are created.
            GraphObject.SetActive(!hidden);
        });
        world.Runtime.Scenes.Load("Graph");
        // Includes inactive objects so that a hidden graph still yields its controller. The result
        // is null when none is found.
        Controller = world.Runtime.FindAll<GraphController>(includeInactive: true).FirstOrDefault();
    }

    public GraphController? Controller { get; }

    public SceneObject GraphObject { get; private set; } = null!;

    /// <summary>
    /// Keyed by object name, such as "derma 1", which is how the test rows refer to a marker.
    /// </summary>
    public Dictionary<string, RectTransform> Markers { get; } = [];

    public RectTransform[] Points { get; } = new RectTransform[3];

    public Vector3[] StartPositions { get; } = new Vector3[3];

    public MeshFilter Filter { get; private set; } = null!;

    public MeshRenderer Renderer { get; private set; } = null!;

    /// <summary>The mesh's vertices where they are drawn.</summary>
    public Vector3[] WorldVertices() => [.. Filter.Mesh!.Vertices.ToArray().Select(v => Renderer.Transform.TransformPoint(v))];

    private void Build(Scene scene, bool withCalc, bool withViewer)
    {
        SceneObject board = scene.CreateObject("Board", null, new RectTransform
        {
            LocalPosition = new Vector3(300f, 200f, 0f),
            LocalScale = new Vector3(2f, 2f, 1f),
            LocalRotationZ = 30f,
        });
        var derma = new Dictionary<float, Transform>();
        var bone = new Dictionary<float, Transform>();
        var fat = new Dictionary<float, Transform>();
        // Key 1 lands at x = -120 and key 3 at x = -160. Bone markers run upwards instead (key 1
        // at y = 120) and fat markers to the right (key 2 at x = 140).
        foreach (float key in (float[])[1f, 2f, 3f])
        {
            derma[key] = Marker(board, $"derma {key}", new Vector2(-100f - (20f * key), 0f));
        }

        foreach (float key in (float[])[0f, 1f])
        {
            bone[key] = Marker(board, $"bone {key}", new Vector2(0f, 100f + (20f * key)));
        }

        foreach (float key in (float[])[0f, 2f])
        {
            fat[key] = Marker(board, $"fat {key}", new Vector2(100f + (20f * key), 0f));
        }

        // The order derma, bone, fat is the index order of Points and StartPositions, and the
        // tests' expected arrays rely on it.
        string[] names = ["Derma", "Bone", "Fat"];
        for (int i = 0; i < 3; i++)
        {
            Points[i] = (RectTransform)board.CreateChild(names[i] + " point", new RectTransform { AnchoredPosition = new Vector2(7f * i, -50f) }).Transform;
            // Read after parenting, so this is the world position under the turned and scaled
            // board.
            StartPositions[i] = Points[i].Position;
        }

        // A child of the board, so it inherits the board's move, scale and turn; world points must
        // be converted to its local space before they become vertices.
        SceneObject meshObject = board.CreateChild("Fill", new Transform());
        Filter = meshObject.AddComponent<MeshFilter>();
        Renderer = meshObject.AddComponent<MeshRenderer>();
        MeshCreator creator = meshObject.AddComponent<MeshCreator>(m =>
        {
            m._meshFilter = Filter;
            m._meshRenderer = Renderer;
        });

        GraphObject = board.CreateChild("Graph");
        if (withViewer)
        {
            GraphObject.AddComponent<DataSpectrumGraphViewer>(v =>
            {
                // The same array goes to the controller below, so the points it moves are the ones
                // the mesh is built from.
                v._dynamicPoints = Points;
                v._meshCreator = creator;
                v._meshObject = meshObject;
            });
        }

        GraphObject.AddComponent<GraphController>(g =>
        {
            g._dermaValuePointsMap = derma;
            g._boneValuePointsMap = bone;
            g._fatDermaValuePointsMap = fat;
            g._points = Points;
        });

        // After the graph: its creation must still find the score source further down the scene.
        if (withCalc)
        {
            scene.CreateObject("Calc").AddComponent<ResultsCalc>(c =>
            {
                // Two neighbouring answers score 2 and one float step more, so only the first
                // matches the marker with key 2.
                c._dermaAgingValueMap = new()
                {
                    [DermalAging.NoWrinkle] = 0f, [DermalAging.DynamicWrinkle] = 1f, [DermalAging.StaticWrinkle] = 2f, [DermalAging.DeepWrinkle] = justAboveTwo,
                };
                c._boneAgingValueMap = new() { [BoneAging.None] = 0f, [BoneAging.Early] = 1f };
                c._tissueAgingMap = new() { [TissueAging.None] = 0f, [TissueAging.Early] = 2f };
            });
        }
    }

    /// <summary>
    /// Records the transform by name and returns it, so the score map and the tests share one
    /// object.
    /// </summary>
    private RectTransform Marker(SceneObject board, string name, Vector2 at)
    {
        var marker = (RectTransform)board.CreateChild(name, new RectTransform { AnchoredPosition = at }).Transform;
        Markers[name] = marker;
        return marker;
    }
}
