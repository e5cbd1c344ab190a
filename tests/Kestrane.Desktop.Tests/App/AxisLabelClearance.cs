using System.Numerics;
using Kestrane.Assessment.Results;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// Finds graph axis labels whose text comes near the graph's disc: each label's laid-out text must keep at least half
/// the graph's label gap from the disc's outer circle, measured in the canvas's pixels.
/// </summary>
internal static class AxisLabelClearance
{
    /// <summary>One problem per label too near, named by its graph's place and its text; every graph under <paramref name="root"/> is read.</summary>
    public static List<string> Problems(SceneObject root)
    {
        var problems = new List<string>();
        foreach (GraphController controller in root.GetComponentsInChildren<GraphController>(includeInactive: false))
        {
            var graph = (RectTransform)controller.SceneObject.Transform;
            Rect box = graph.WorldRect;
            float pixelsPerUnit = box.Width / graph.SizeDelta.X;
            var centre = new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f));
            float disc = GraphShape.DiscRadius * box.Width;
            float needed = disc + (GraphShape.LabelGap / 2f * pixelsPerUnit);
            foreach ((string axis, _) in GraphShape.axes)
            {
                Label label = graph.Object.FindDescendant($"{axis} label")!.GetComponent<Label>()!;
                Rect ink = TextFit.Ink(label);
                var nearest = new Vector2(Math.Clamp(centre.X, ink.X, ink.XMax), Math.Clamp(centre.Y, ink.Y, ink.YMax));
                float distance = Vector2.Distance(centre, nearest);
                if (distance < needed)
                {
                    problems.Add($"the {axis} label (\"{label.ShownText}\") of the graph at {box.X:0},{box.Y:0} comes {(distance - disc) / pixelsPerUnit:0.0} units from the disc; it keeps {GraphShape.LabelGap / 2f:0} at least.");
                }
            }
        }

        return problems;
    }
}
