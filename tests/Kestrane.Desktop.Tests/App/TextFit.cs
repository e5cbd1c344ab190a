using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// Finds laid-out text that does not fit: every shown label's text must lie inside its own rectangle, and no two
/// shown texts may cover each other. Measured in the canvas's pixels from the layout the label draws.
/// </summary>
internal static class TextFit
{
    /// <summary>One problem per label or pair, named by the labels' paths and texts.</summary>
    public static List<string> Problems(SceneObject root)
    {
        var problems = new List<string>();
        var inks = new List<(Label Label, Rect Ink)>();
        foreach (Label label in root.GetComponentsInChildren<Label>(includeInactive: false))
        {
            if (!label.IsActiveAndEnabled || label.ShownText.Length == 0 || label.DrawColor.A * CanvasGroup.EffectiveAlpha(label.SceneObject) <= 0.01f)
            {
                continue;
            }

            Rect box = label.RectTransform.WorldRect;
            TextLayout layout = label.Layout;
            if (layout.Width > box.Width + 1f || layout.Height > box.Height + 1f)
            {
                problems.Add($"{Describe(label)} needs {layout.Width:0}×{layout.Height:0} px; its rectangle is {box.Width:0}×{box.Height:0}.");
            }

            Rect ink = Clip(Ink(label), label.SceneObject);
            if (ink.Width > 0f && ink.Height > 0f)
            {
                inks.Add((label, ink));
            }
        }

        for (int i = 0; i < inks.Count; i++)
        {
            for (int j = i + 1; j < inks.Count; j++)
            {
                Rect a = inks[i].Ink, b = inks[j].Ink;
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (w > 1f && h > 1f)
                {
                    problems.Add($"{Describe(inks[i].Label)} and {Describe(inks[j].Label)} overlap by {w:0}×{h:0} px.");
                }
            }
        }

        return problems;
    }

    /// <summary>Where a label's laid-out text lies, in the canvas's pixels: its lines' box, placed by its alignment.</summary>
    public static Rect Ink(Label label)
    {
        Rect box = label.RectTransform.WorldRect;
        TextLayout layout = label.Layout;
        float left = label.ShownAlignment switch
        {
            HorizontalAlignment.Center => box.X + ((box.Width - layout.Width) / 2f),
            HorizontalAlignment.Right => box.XMax - layout.Width,
            _ => box.X,
        };
        float top = box.YMax - layout.TopOffset(box.Height, label.VerticalAlignment);
        return new Rect(left, top - layout.Height, layout.Width, layout.Height);
    }

    /// <summary>The part of <paramref name="ink"/> inside every mask above the label (a scroll view's viewport).</summary>
    private static Rect Clip(Rect ink, SceneObject node)
    {
        for (SceneObject? at = node; at is not null; at = at.Parent)
        {
            if (at.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
            {
                Rect m = mask.RectTransform.WorldRect;
                float x0 = MathF.Max(ink.X, m.X), y0 = MathF.Max(ink.Y, m.Y);
                float x1 = MathF.Min(ink.XMax, m.XMax), y1 = MathF.Min(ink.YMax, m.YMax);
                ink = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
            }
        }

        return ink;
    }

    private static string Describe(Label label)
    {
        string text = label.ShownText.Length > 40 ? label.ShownText[..40] + "…" : label.ShownText;
        return $"'{label.SceneObject.Parent?.Name}/{label.SceneObject.Name}' (\"{text.Replace('\n', ' ')}\")";
    }
}
