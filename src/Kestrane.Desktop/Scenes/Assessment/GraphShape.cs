using System.Numerics;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The spectrum graph: three axes 120° apart (derma up, bone lower right, fat lower left), four markers per axis
/// for the scores 0 to 3 on the rings of the background, three points that jump to their markers, and the filled
/// triangle through them. Every score of the score tables (0 to 3) is a marker key here.
/// </summary>
internal static class GraphShape
{
    public static readonly float[] scoreValues = [0f, 1f, 2f, 3f];

    /// <summary>The axes in order (derma, bone, fat), each with its direction, counter-clockwise from the right.</summary>
    public static readonly (string Axis, float Degrees)[] axes = [("derma", 90f), ("bone", -30f), ("fat", 210f)];

    public const float MarkerDiameter = 14f;
    public const float PointDiameter = 28f;
    public const string Background = "results-graph-background";
    public static readonly Color4 fillColor = Palette.teal.WithAlpha(0.35f);
    private static readonly Vector2 labelSize = new(240f, 48f);

    /// <summary>The unit direction of axis <paramref name="axis"/>, y pointing up.</summary>
    public static Vector2 Direction(int axis)
    {
        float radians = axes[axis].Degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>How far from the centre the marker of score <paramref name="index"/> sits: the rings of the background lie at a fifth, two fifths… of the radius.</summary>
    public static float MarkerRadius(int index, float size) => (index + 1) * 0.2f * (size / 2f);

    /// <summary>The radius of the background's disc (its outer circle and outline) as a share of the graph's size.</summary>
    public const float DiscRadius = 0.442f;

    /// <summary>The room kept between an axis label's text and the disc, in the graph's units.</summary>
    public const float LabelGap = 12f;

    // Where each label's corner nearest the disc sits: above the top (derma), below the lower right and lower left
    // ends (bone, fat), steeper than their axes so the labels stay under the disc rather than far beside it.
    private static readonly float[] labelDegrees = [90f, -50f, 230f];

    /// <summary>
    /// Which point of an axis label's box stands at <see cref="LabelAnchor"/> (0 to 1 from the left and from the
    /// bottom): the bottom middle of the derma label, the top left of the bone label, the top right of the fat label.
    /// The box grows away from the disc from there, so that point is the text's nearest to the disc whatever its width.
    /// </summary>
    public static Vector2 LabelPivot(int axis) => axis switch
    {
        0 => new Vector2(0.5f, 0f),
        1 => new Vector2(0f, 1f),
        _ => new Vector2(1f, 1f),
    };

    /// <summary>Where an axis label's <see cref="LabelPivot"/> sits from the graph's centre, y pointing up: <see cref="LabelGap"/> outside the disc.</summary>
    public static Vector2 LabelAnchor(int axis, float size)
    {
        float radians = labelDegrees[axis] * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * ((size * DiscRadius) + LabelGap);
    }

    public static GraphController Build(SceneObject parent, Vector2 topLeft, float size, ResultsCalc calc)
    {
        SceneObject graph = Ui.Place(parent, "Graph", topLeft, new Vector2(size, size));
        Ui.Picture(graph, Background, (int)size);
        SceneObject meshObject = Ui.Fill(graph, "Fill");
        meshObject.AddComponent<MeshFilter>();
        meshObject.AddComponent<MeshRenderer>(r => r.Color = fillColor);
        MeshCreator creator = meshObject.AddComponent<MeshCreator>();

        var maps = new Dictionary<float, Transform>[3];
        var points = new RectTransform[3];
        for (int a = 0; a < axes.Length; a++)
        {
            maps[a] = [];
            Vector2 direction = Direction(a);
            for (int k = 0; k < scoreValues.Length; k++)
            {
                RectTransform marker = Dot(graph, $"{axes[a].Axis} marker {k}", direction * MarkerRadius(k, size), MarkerDiameter, Palette.line);
                maps[a][scoreValues[k]] = marker;
            }

            points[a] = Dot(graph, $"{axes[a].Axis} point", Vector2.Zero, PointDiameter, Palette.teal);
            // The box takes its text's size, so its pivot corner is the text's own.
            SceneObject label = graph.CreateChild($"{axes[a].Axis} label", Pinned(LabelAnchor(a, size), LabelPivot(a), labelSize));
            Widgets.Term(label, AxisKey(a), TypeScale.Caption, Palette.bronze, HorizontalAlignment.Center, VerticalAlignment.Middle, bold: true);
            label.AddComponent<ContentSizeFitter>(f => (f.HorizontalFit, f.VerticalFit) = (FitMode.PreferredSize, FitMode.PreferredSize));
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

    public static string AxisKey(int axis) => $"results.axis.{axes[axis].Axis}";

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

    private static RectTransform Centred(Vector2 fromCentre, Vector2 size) => Pinned(fromCentre, new Vector2(0.5f, 0.5f), size);

    private static RectTransform Pinned(Vector2 fromCentre, Vector2 pivot, Vector2 size) => new()
    {
        AnchorMin = new Vector2(0.5f, 0.5f),
        AnchorMax = new Vector2(0.5f, 0.5f),
        Pivot = pivot,
        SizeDelta = size,
        AnchoredPosition = fromCentre,
    };
}
