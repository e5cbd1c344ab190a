using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Keeps its object <see cref="Gap"/> after the end of some labels' texts (the farthest end of them), in the reading
/// direction of their alignment: right of left-aligned text, left of right-aligned text (as a label shows it in a
/// right-to-left interface), within its parent's width. For a picture that belongs with a short value, such as a
/// colour swatch after its name and the caption over it. It moves in each layout pass, once the labels' rectangles are
/// settled, so a text just set and a language just changed are followed before the next picture is drawn. Only the
/// horizontal place changes.
/// </summary>
public sealed class BesideTextEnd : Component, ILayoutClient
{
    /// <summary>The labels whose texts it stands after, all aligned alike; siblings, or anything drawn on the same canvas.</summary>
    public IReadOnlyList<Label> Texts { get; set; } = [];

    /// <summary>The room between the text's end and the object, in the parent's units.</summary>
    public float Gap { get; set; } = 16f;

    void ILayoutClient.OnLayoutSettled()
    {
        if (Texts.Count == 0 || Transform is not RectTransform rect || rect.Parent is not RectTransform parent)
        {
            return;
        }

        Rect room = parent.WorldRect;
        float scale = parent.Size.X > 0f ? room.Width / parent.Size.X : 0f;
        if (scale <= 0f)
        {
            return;
        }

        bool fromRight = Texts[0].ShownAlignment == HorizontalAlignment.Right;
        float end = fromRight ? float.MaxValue : float.MinValue;
        for (int i = 0; i < Texts.Count; i++)
        {
            Label text = Texts[i];
            Rect box = text.RectTransform.WorldRect;
            float textWidth = text.ShownText.Length == 0 ? 0f : text.Layout.Width;
            end = fromRight ? MathF.Min(end, box.XMax - textWidth) : MathF.Max(end, box.X + textWidth);
        }

        float width = rect.Size.X * scale;
        float left = fromRight ? end - (Gap * scale) - width : end + (Gap * scale);
        left = Math.Clamp(left, room.X, MathF.Max(room.X, room.XMax - width));

        // Measured from the parent's left edge, whatever anchors the object had.
        rect.AnchorMin = new Vector2(0f, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(0f, rect.AnchorMax.Y);
        rect.Pivot = new Vector2(0f, rect.Pivot.Y);
        rect.AnchoredPosition = new Vector2((left - room.X) / scale, rect.AnchoredPosition.Y);
    }
}
