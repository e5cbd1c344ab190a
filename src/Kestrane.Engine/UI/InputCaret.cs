/*
 * Draws the field's selection and caret as filled rectangles, worked out anew on each draw from
 * the field's state and its label's layout. Layout measures are in pixels, so each is divided by
 * the pixel scale to reach local units. The highlight is filled first, so the caret lands on top.
 */
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI;

/// <summary>The selection highlight and the blinking caret of an <see cref="InputField"/>, drawn over its text label.</summary>
internal sealed class InputCaret : Graphic
{
    private readonly InputField _field;

    public InputCaret(InputField field)
    {
        _field = field;
        RaycastTarget = false;
    }

    protected internal override void Draw(DrawContext context)
    {
        Label? label = _field.TextLabel;
        if (label is null || !_field.IsSelected || !_field.IsInteractable())
        {
            return;
        }

        float scale = context.PixelScale(Transform.LocalToWorld);
        if (scale <= 0f)
        {
            return;
        }

        TextLayout layout = label.Layout;
        Rect box = RectTransform.Rect;
        // The box width goes to the layout in pixels and the offset comes back to local units;
        // Scroll then shifts the line left.
        float lineLeft = box.X + (layout.LineOffset(0, box.Width * scale, label.HorizontalAlignment) / scale) - _field.Scroll;
        float top = box.YMax - (layout.TopOffset(box.Height * scale, label.VerticalAlignment) / scale);
        float height = layout.Height / scale;
        int length = layout.Text.Length;
        // Caret and anchor may stand in either order, and both are clamped to the laid-out text:
        // caret 5, anchor 2, length 4 highlights 2 to 4.
        int start = Math.Min(_field.CaretPosition < _field.SelectionAnchor ? _field.CaretPosition : _field.SelectionAnchor, length);
        int end = Math.Min(Math.Max(_field.CaretPosition, _field.SelectionAnchor), length);
        if (end > start)
        {
            float x0 = lineLeft + (layout.PenX(start) / scale), x1 = lineLeft + (layout.PenX(end) / scale);
            context.FillRect(Transform.LocalToWorld, new Rect(x0, top - height, x1 - x0, height), _field.SelectionColor);
        }

        if (_field.CaretVisible)
        {
            float x = lineLeft + (layout.PenX(Math.Min(_field.CaretPosition, length)) / scale);
            // Half the width is subtracted to centre the caret on the pen position.
            context.FillRect(Transform.LocalToWorld, new Rect(x - (_field.CaretWidth * 0.5f), top - height, _field.CaretWidth, height), _field.CaretColor);
        }
    }
}
