using System.Numerics;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// How an <see cref="InputField"/> shows its text: its label holds the text (or one mask character per character)
/// and the placeholder shows while the text is empty; the label scrolls sideways to keep the caret inside its
/// box; the caret blinks from the user's last action; and a point on the screen maps back to the caret place shown
/// there.
/// </summary>
internal sealed class InputTextView
{
    private const char MaskCharacter = '*';
    private readonly InputField _field;
    private float _scroll;
    private double _lastAction;

    public InputTextView(InputField field) => _field = field;

    /// <summary>How far the text is scrolled, in the label's local units from its own place: positive moves it left.</summary>
    public float Scroll => _scroll;

    /// <summary>Whether the blinking caret is lit at <paramref name="now"/> (seconds of the runtime's clock).</summary>
    // Stryker disable once Equality : the blink's half-way instant may go either way
    public bool CaretLit(double now) => ((now - _lastAction) % 1.06) < 0.53;

    /// <summary>The user acted at <paramref name="now"/>: the caret shows lit from then, and in view.</summary>
    public void Touch(double now)
    {
        _lastAction = now;
        KeepCaretInView();
    }

    public void ShowText()
    {
        string text = _field.Text;
        if (_field.TextLabel is { } label)
        {
            label.Text = _field.IsMasked ? new string(MaskCharacter, text.Length) : text;
        }

        if (_field.Placeholder is { } placeholder)
        {
            placeholder.Enabled = text.Length == 0;
        }
    }

    /// <summary>
    /// Scrolls the text so the caret stays inside the label, and no further than the text needs. A field without
    /// the focus shows where its text begins (on the right for right-to-left text), as a reader starts it.
    /// </summary>
    public void KeepCaretInView()
    {
        Label? label = _field.TextLabel;
        if (label is null)
        {
            return;
        }

        float scale = LabelScale(label);
        if (scale <= 0f)
        {
            return;
        }

        TextLayout layout = label.Layout;
        float width = label.RectTransform.Rect.Width;
        float caretWidth = _field.CaretWidth;
        // Stryker disable once Conditional,Equality : a layout always has a line, even for no text
        float offset = layout.Lines.Count > 0 ? layout.LineOffset(0, width * scale, label.ShownAlignment) / scale : 0f;
        int shownPlace = _field.IsSelected ? _field.CaretPosition : 0;
        float caret = offset + (layout.PenX(Math.Min(shownPlace, layout.Text.Length)) / scale);
        float left = 0f, right = 0f;
        for (int i = 0; i <= layout.Text.Length; i++)
        {
            // Stryker disable once Linq : pens are measured from the line's start and are never below 0, so left stays 0 either way
            left = MathF.Min(left, layout.PenX(i));
            right = MathF.Max(right, layout.PenX(i));
        }

        // The scroll keeps the caret inside the box, and shows no more empty room than the text needs.
        _scroll = Math.Clamp(_scroll, caret - width + caretWidth, caret);
        _scroll = Math.Clamp(_scroll, MathF.Min(0f, offset + (left / scale)), MathF.Max(0f, offset + (right / scale) + caretWidth - width));
        label.ScrollOffset = new Vector2(-_scroll, 0f);
    }

    /// <summary>The caret place shown under the screen point <paramref name="screen"/> (the end when there is no label).</summary>
    public int CaretAt(Vector2 screen)
    {
        int length = _field.Text.Length;
        Label? label = _field.TextLabel;
        if (label is null || !Matrix4x4.Invert(label.Transform.LocalToWorld, out Matrix4x4 inverse))
        {
            return length;
        }

        float scale = LabelScale(label);
        TextLayout layout = label.Layout;
        Rect box = label.RectTransform.Rect;
        Vector2 local = Vector2.Transform(screen, inverse);
        float pen = ((local.X - box.X + _scroll) * scale) - layout.LineOffset(0, box.Width * scale, label.ShownAlignment);
        return Math.Min(layout.NearestCaret(0, pen), length);
    }

    /// <summary>Whether the field's text reads right to left as a whole (its paragraph direction).</summary>
    public bool ReadsRightToLeft() => _field.TextLabel is { } label && label.Layout.IsRightToLeft(label.Layout.Text.Length);

    private static float LabelScale(Label label)
    {
        Matrix4x4 m = label.Transform.LocalToWorld;
        return new Vector2(m.M11, m.M12).Length();
    }
}
