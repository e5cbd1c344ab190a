using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// A face diagram with one toggle per area: a label chip at the side, a point on the face, a line between them.
/// Areas are listed in the order of their answer's enumeration; points are fractions of the diagram (from its top-left).
/// </summary>
internal static class FaceAreasPage
{
    public const float FaceTop = 380f;
    public static readonly Vector2 faceSize = new(640f, 800f);

    /// <summary>
    /// Wrinkle areas, in enumeration order: where the point sits, and on which side its label goes. Each point sits on
    /// its area of the face picture, its leader reaching its label past the eyes and the nose: the bunny lines on the
    /// nose's right side wall below the inner eye corner, their leader running right under the eye.
    /// </summary>
    public static readonly (string Term, Vector2 Point, bool Left)[] wrinkleAreas =
    [
        ("area.crowsFeet", new(0.705f, 0.446f), false),
        ("area.tearThroughs", new(0.438f, 0.490f), true),
        ("area.marionette", new(0.603f, 0.716f), false),
        ("area.bunny", new(0.540f, 0.500f), false),
        ("area.nasolabial", new(0.420f, 0.620f), true),
        ("area.purseString", new(0.537f, 0.634f), false),
    ];

    /// <summary>Fat-tissue areas, in enumeration order; the periorbital point in the hollow under the brow's outer end, clear of the eye.</summary>
    public static readonly (string Term, Vector2 Point, bool Left)[] fatAreas =
    [
        ("area.underEyes", new(0.610f, 0.492f), false),
        ("area.highMalar", new(0.328f, 0.516f), true),
        ("area.nasolabialFat", new(0.580f, 0.620f), false),
        ("area.cheek", new(0.340f, 0.600f), true),
        ("area.periorbital", new(0.338f, 0.418f), true),
        ("area.jowling", new(0.635f, 0.720f), false),
    ];

    /// <summary>
    /// Where each area's point and its leader's far end (its label's inner edge, level with the label's middle) stand,
    /// in page units from the page's top left, in the order of <paramref name="areas"/>.
    /// </summary>
    public static (Vector2 Point, Vector2 LeaderEnd)[] Leaders((string Term, Vector2 Point, bool Left)[] areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
        var leaders = new (Vector2 Point, Vector2 LeaderEnd)[areas.Length];
        float faceLeft = (Ui.StageWidth - faceSize.X) / 2f;
        foreach ((int i, float top) in ChipPlaces(areas))
        {
            Vector2 point = areas[i].Point;
            leaders[i] = (new Vector2(faceLeft + (point.X * faceSize.X), FaceTop + (point.Y * faceSize.Y)), FaceArea.LeaderEnd(top, areas[i].Left));
        }

        return leaders;
    }

    public static PageBasic Build(SceneObject root, string name, string termPrefix, (string Term, Vector2 Point, bool Left)[] areas)
    {
        PageBasic page = PageShapes.SubPage(root, name);
        SceneObject pageObject = page.SceneObject;
        Widgets.Heading(pageObject, termPrefix + ".title", termPrefix + ".guidance");
        SceneObject face = Ui.Centered(pageObject, "Face", FaceTop, faceSize);
        Ui.Picture(face, "face-front", 800);
        SceneObject lines = Ui.Fill(pageObject, "Lines");
        SceneObject chips = Ui.Fill(pageObject, "Areas");

        // The arrow keys move among the chips; the keyboard starts on the first, not on the heading's video button.
        chips.AddComponent<ArrowKeyGrid>();
        chips.AddComponent<FocusStart>();
        foreach ((int i, float top) in ChipPlaces(areas))
        {
            FaceArea.Add(new FaceArea.Placement(chips, lines, face, i, top), areas[i].Term, areas[i].Point, areas[i].Left);
        }

        SceneObject count = Ui.Place(pageObject, "Selected", new Vector2(Widgets.Margin, FaceTop + faceSize.Y + 16f), new Vector2(Widgets.ContentWidth, 60f));
        Label label = Ui.Text(count, string.Empty, TypeScale.Body, Palette.inkSoft, HorizontalAlignment.Center);
        pageObject.AddComponent<AreaSelected>(a =>
        {
            a._term = "area.selected";
            a._termOne = "area.selected.one";
            a._toggleGroup = chips;
            a._textComp = label;
        });
        return page;
    }

    /// <summary>Each area's index with its chip's top, the left side's chips first, each side from the top down.</summary>
    private static IEnumerable<(int Index, float Top)> ChipPlaces((string Term, Vector2 Point, bool Left)[] areas)
    {
        foreach (bool left in new[] { true, false })
        {
            int[] side = [.. Enumerable.Range(0, areas.Length).Where(i => areas[i].Left == left).OrderBy(i => areas[i].Point.Y)];
            float[] tops = ChipTops([.. side.Select(i => FaceTop + (areas[i].Point.Y * faceSize.Y))]);
            for (int n = 0; n < side.Length; n++)
            {
                yield return (side[n], tops[n]);
            }
        }
    }

    /// <summary>
    /// Chip tops level with their points where possible: chips keep a row apart, and a group pushed down by that
    /// is moved back up by half its overflow so it stays centred on its points.
    /// </summary>
    private static float[] ChipTops(float[] pointYs)
    {
        const float half = 48f;
        float[] tops = [.. pointYs.Select(y => y - half)];
        for (int n = 1; n < tops.Length; n++)
        {
            tops[n] = MathF.Max(tops[n], tops[n - 1] + FaceArea.RowPitch);
        }

        if (tops.Length > 0)
        {
            float overflow = (tops[^1] - (pointYs[^1] - half)) / 2f;
            for (int n = 0; n < tops.Length; n++)
            {
                tops[n] -= overflow;
            }
        }

        return tops;
    }

    /// <summary>The page's area toggles in enumeration order (chips are named after their position in the list).</summary>
    public static List<Toggle> Toggles(PageBasic page)
    {
        SceneObject chips = page.SceneObject.FindDescendant("Areas")!;
        return [.. chips.Children.OrderBy(c => int.Parse(c.Name.AsSpan("Area ".Length), System.Globalization.CultureInfo.InvariantCulture)).Select(c => c.GetComponent<Toggle>()!)];
    }
}
