using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.UI.Controls;

/// <summary>The selection highlight and the blinking caret of an <see cref="InputField"/>, drawn over its text label.</summary>
internal sealed class InputCaret : Graphic
{
    private readonly InputField _field;

    public InputCaret(InputField field)
    {
        _field = field;
        // Stryker disable once Boolean : the caret sits on the field's own label, so a hit on it reaches the field either way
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
        float lineLeft = box.X + (layout.LineOffset(0, box.Width * scale, label.ShownAlignment) / scale) - _field.Scroll;
        float top = box.YMax - (layout.TopOffset(box.Height * scale, label.VerticalAlignment) / scale);
        float height = layout.Height / scale;
        int length = layout.Text.Length;
        // Stryker disable once Equality : with caret and anchor equal there is no selection either way
        int start = Math.Min(_field.CaretPosition < _field.SelectionAnchor ? _field.CaretPosition : _field.SelectionAnchor, length);
        int end = Math.Min(Math.Max(_field.CaretPosition, _field.SelectionAnchor), length);

        // In mixed-direction text a logical selection may show as several pieces: one box per touching stretch.
        float x0 = 0f, x1 = 0f;
        bool open = false;
        for (int i = start; i < end; i++)
        {
            float a = layout.CharX(i), b = a + layout.Advance(i);
            if (open && (MathF.Abs(a - x1) < 0.5f || MathF.Abs(b - x0) < 0.5f))
            {
                x0 = MathF.Min(x0, a);
                x1 = MathF.Max(x1, b);
                continue;
            }

            if (open)
            {
                Highlight(context, lineLeft, top, height, scale, x0, x1);
            }

            (x0, x1, open) = (a, b, true);
        }

        if (open)
        {
            Highlight(context, lineLeft, top, height, scale, x0, x1);
        }

        if (_field.CaretVisible)
        {
            float x = lineLeft + (layout.PenX(Math.Min(_field.CaretPosition, length)) / scale);
            context.FillRect(Transform.LocalToWorld, new Rect(x - (_field.CaretWidth * 0.5f), top - height, _field.CaretWidth, height), _field.CaretColor);
        }
    }

    private void Highlight(DrawContext context, float lineLeft, float top, float height, float scale, float x0, float x1) =>
        context.FillRect(Transform.LocalToWorld, new Rect(lineLeft + (x0 / scale), top - height, (x1 - x0) / scale, height), _field.SelectionColor);
}
