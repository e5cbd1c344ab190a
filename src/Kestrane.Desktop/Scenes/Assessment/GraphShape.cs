using System.Numerics;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The spectrum graph: three axes 120° apart (derma up, bone lower right, fat lower left), four markers per axis
/// for the scores 0 to 3 on the rings of the background, three points that jump to their markers, and the filled
/// triangle through them. Every score of the score tables (0 to 3) is a marker key here.
/// </summary>
internal static class GraphShape
{
    public static readonly float[] ScoreValues = [0f, 1f, 2f, 3f];

    private static readonly (string Axis, float Degrees)[] _axes = [("derma", 90f), ("bone", -30f), ("fat", 210f)];

    public static GraphController Build(SceneObject parent, Vector2 topLeft, float size, ResultsCalc calc)
    {
        SceneObject graph = Ui.Place(parent, "Graph", topLeft, new Vector2(size, size));
        Ui.Picture(graph, "results-graph-background", (int)size);
        SceneObject meshObject = Ui.Fill(graph, "Fill");
        meshObject.AddComponent<MeshFilter>();
        meshObject.AddComponent<MeshRenderer>(r => r.Color = Palette.Teal.WithAlpha(0.35f));
        MeshCreator creator = meshObject.AddComponent<MeshCreator>();

        var maps = new Dictionary<float, Transform>[3];
        var points = new RectTransform[3];
        for (int a = 0; a < _axes.Length; a++)
        {
            maps[a] = [];
            float radians = _axes[a].Degrees * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            for (int k = 0; k < ScoreValues.Length; k++)
            {
                // The rings of the background sit at a fifth, two fifths… of the radius.
                float radius = (k + 1) * 0.2f * (size / 2f);
                RectTransform marker = Dot(graph, $"{_axes[a].Axis} marker {k}", direction * radius, 14f, Palette.Line);
                maps[a][ScoreValues[k]] = marker;
            }

            points[a] = Dot(graph, $"{_axes[a].Axis} point", Vector2.Zero, 28f, Palette.Teal);
            Vector2 labelCentre = direction * (size * 0.47f);
            SceneObject label = graph.CreateChild($"{_axes[a].Axis} label", Centred(labelCentre + new Vector2(0f, a == 0 ? 24f : -30f), new Vector2(240f, 48f)));
            Widgets.Term(label, $"results.axis.{_axes[a].Axis}", TypeScale.Caption, Palette.Bronze, HorizontalAlignment.Center, VerticalAlignment.Middle, bold: true);
        }

        DataSpectrumGraphViewer viewer = graph.AddComponent<DataSpectrumGraphViewer>(v =>
        {
            v._dynamicPoints = points;
            v._meshCreator = creator;
            v._meshObject = meshObject;
        });
        return graph.AddComponent<GraphController>(g =>
        {
            g._dermaValuePointsMap = maps[0];
            g._boneValuePointsMap = maps[1];
            g._fatDermaValuePointsMap = maps[2];
            g._points = [.. points];
            g._resultCalc = calc;
            g._viewer = viewer;
        });
    }

    /// <summary>The score tables: each answer's stage is its score, 0 for none up to 3 for the most advanced.</summary>
    public static ResultsCalc AddScores(SceneObject target) => target.AddComponent<ResultsCalc>(c =>
    {
        for (int i = 0; i < 4; i++)
        {
            c._dermaAgingValueMap[(Kestrane.Assessment.Data.DermalAging)i] = i;
            c._boneAgingValueMap[(Kestrane.Assessment.Data.BoneAging)i] = i;
            c._tissueAgingMap[(Kestrane.Assessment.Data.TissueAging)i] = i;
        }
    });

    private static RectTransform Dot(SceneObject graph, string name, Vector2 fromCentre, float diameter, Color4 color)
    {
        SceneObject dot = graph.CreateChild(name, Centred(fromCentre, new Vector2(diameter, diameter)));
        Ui.Panel(dot, color, cornerRadius: diameter / 2f);
        return (RectTransform)dot.Transform;
    }

    private static RectTransform Centred(Vector2 fromCentre, Vector2 size) => new()
    {
        AnchorMin = new Vector2(0.5f, 0.5f),
        AnchorMax = new Vector2(0.5f, 0.5f),
        Pivot = new Vector2(0.5f, 0.5f),
        SizeDelta = size,
        AnchoredPosition = fromCentre,
    };
}
