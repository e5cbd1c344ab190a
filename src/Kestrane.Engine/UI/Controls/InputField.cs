using System.Numerics;
using System.Text;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// A single-line text entry; the text, caret and selection are in logical (typed) order, so right-to-left
/// text edits as its readers expect: the caret sits where the next letter goes, and a selection covers the letters
/// selected wherever the bidirectional order shows them. Shown through <see cref="TextLabel"/> (left-aligned, not wrapped; its parent gets a
/// <see cref="RectMask"/> so long text stays inside) and <see cref="Placeholder"/> (shown while the text is empty).
/// While selected it takes typed characters and the editing keys: arrows (Ctrl: by word; Shift: extend the
/// selection), Home/End, Backspace/Delete, Ctrl+A/C/X/V through the event system's clipboard, Enter to submit.
/// Clicking places the caret and dragging selects; tabbing in selects everything. <see cref="ContentType"/> filters
/// what is typed or pasted and masks passwords and PINs. <see cref="TextChanged"/> fires once per change with the
/// new text, whether typed or set by code.
/// </summary>
public sealed class InputField : Selectable, IKeyHandler, IDragHandler
{
    private const char MaskCharacter = '*';
    private readonly TextEditState _edit = new();
    private bool _placedByPointer;
    private float _scroll;
    private double _lastAction;

    public event Action<string>? TextChanged;

    /// <summary>Enter was pressed; carries the text.</summary>
    public event Action<string>? Submitted;

    /// <summary>The field lost the focus (Tab, a click elsewhere); carries the text.</summary>
    public event Action<string>? FocusLost;

    public InputContentType ContentType { get; set; }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Label? TextLabel { get; set; }

    public Graphic? Placeholder { get; set; }

    public Color4 CaretColor { get; set; } = Color4.FromHex("#1F2A2E");

    public Color4 SelectionColor { get; set; } = Color4.FromHex("#1E6F73").WithAlpha(0.3f);

    /// <summary>Caret width in the label's local units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public string Text
    {
        get => _edit.Text;
        set
        {
            string text = Limit(value ?? string.Empty);
            if (!string.Equals(text, _edit.Text, StringComparison.Ordinal))
            {
                _edit.Reset(text);
                Changed();
            }
        }
    }

    public int CaretPosition => _edit.Caret;

    public int SelectionAnchor => _edit.Anchor;

    public string SelectedText => _edit.SelectedText;

    /// <summary>Whether the text is shown masked.</summary>
    public bool IsMasked => ContentType is InputContentType.Password or InputContentType.Pin;

    // Stryker disable once Logical,Equality : the caret draws only for a selected, usable field anyway, and the blink's half-way instant may go either way
    internal bool CaretVisible => IsSelected && IsInteractable() && ((Runtime.Time.Elapsed - _lastAction) % 1.06) < 0.53;

    internal float Scroll => _scroll;

    public void SetTextWithoutNotify(string text)
    {
        _edit.Reset(Limit(text ?? string.Empty));
        ShowText();
    }

    /// <summary>Selects the characters [start, end) (clamped); the caret goes to <paramref name="end"/>.</summary>
    public void Select(int start, int end)
    {
        _edit.SetCaret(start, extend: false);
        _edit.SetCaret(end, extend: true);
        Touch();
    }

    public override void OnPointerDown(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        base.OnPointerDown(pointer);
        if (IsInteractable())
        {
            _placedByPointer = true;
            _edit.SetCaret(CaretAt(pointer.Position), extend: false);
            Touch();
        }
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!_placedByPointer)
        {
            _edit.SelectAll();
        }

        _placedByPointer = false;
        Touch();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        FocusLost?.Invoke(Text);
    }

    public void OnBeginDrag(PointerEvent pointer) => OnDrag(pointer);

    public void OnDrag(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (IsInteractable())
        {
            _edit.SetCaret(CaretAt(pointer.Position), extend: true);
            Touch();
        }
    }

    public void OnEndDrag(PointerEvent pointer)
    {
    }

    public void OnKey(KeyEvent key)
    {
        if (!IsInteractable())
        {
            return;
        }

        bool changed = false;
        switch (key.Key)
        {
            case KeyCode.Left or KeyCode.Right:
                // The arrows move the caret the way they point: in right-to-left text, left goes on through the text.
                // Stryker disable once Arithmetic : both factors are 1 or -1, so dividing is multiplying
                _edit.Move((key.Key == KeyCode.Left ? -1 : 1) * (ReadsRightToLeft() ? -1 : 1), key.Control, key.Shift);
                break;
            case KeyCode.Home or KeyCode.Up:
                _edit.SetCaret(0, key.Shift);
                break;
            case KeyCode.End or KeyCode.Down:
                _edit.SetCaret(_edit.Text.Length, key.Shift);
                break;
            case KeyCode.Backspace:
                changed = _edit.Backspace(key.Control);
                break;
            case KeyCode.Delete:
                changed = _edit.Delete(key.Control);
                break;
            case KeyCode.A when key.Control:
                _edit.SelectAll();
                break;
            case KeyCode.C when key.Control:
                Copy();
                break;
            case KeyCode.X when key.Control:
                changed = Copy() && _edit.Replace(string.Empty);
                break;
            case KeyCode.V when key.Control:
                changed = Insert(EventSystemClipboard()?.GetText() ?? string.Empty);
                break;
            case KeyCode.Enter:
                Notify.Raise(Submitted, _edit.Text, $"input field '{Name}'");
                break;
            default:
                return;
        }

        Touch();
        if (changed)
        {
            Changed();
        }
    }

    public void OnText(int codepoint)
    {
        if (!IsInteractable() || codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || (codepoint is >= 0xD800 and <= 0xDFFF))
        {
            return;
        }

        if (Insert(char.ConvertFromUtf32(codepoint)))
        {
            Changed();
        }

        Touch();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (TextLabel is not null)
        {
            TextLabel.RichText = false;
            TextLabel.Wrap = false;
            if (TextLabel.GetComponent<InputCaret>() is null)
            {
                TextLabel.SceneObject.AddComponent(new InputCaret(this));
            }

            if (TextLabel.SceneObject.Parent is { } area && area.GetComponent<RectMask>() is null && area.Transform is RectTransform)
            {
                area.AddComponent<RectMask>();
            }
        }

        ShowText();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        KeepCaretInView();
    }

    /// <summary>Inserts what may be typed of <paramref name="typed"/> in place of the selection; true when the text changed.</summary>
    private bool Insert(string typed)
    {
        string before = _edit.Text;
        int start = _edit.SelectionStart;
        string rest = string.Concat(before.AsSpan(0, start), before.AsSpan(_edit.SelectionEnd));
        int room = CharacterLimit > 0 ? CharacterLimit - rest.Length : int.MaxValue;
        var accepted = new StringBuilder();
        for (int i = 0; i < typed.Length && accepted.Length < room; i++)
        {
            char c = typed[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (pair)
            {
                // Stryker disable once Arithmetic : the place is read only for a first character, when this insert has taken none
                if (Allows(c, rest, start + accepted.Length, accepted) && accepted.Length + 2 <= room)
                {
                    accepted.Append(c).Append(typed[i + 1]);
                }

                i++;
            }
            // Stryker disable once Arithmetic : the place is read only for a first character, when this insert has taken none
            else if (!char.IsSurrogate(c) && Allows(c, rest, start + accepted.Length, accepted))
            {
                accepted.Append(c);
            }
        }

        if (accepted.Length == 0 && !_edit.HasSelection)
        {
            return false;
        }

        return _edit.Replace(accepted.ToString()) && !string.Equals(before, _edit.Text, StringComparison.Ordinal);
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="at"/>, given the rest of the text and what this insert already took.</summary>
    private bool Allows(char c, string rest, int at, StringBuilder accepted)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        bool digit = c is >= '0' and <= '9';
        return ContentType switch
        {
            InputContentType.IntegerNumber => digit || (c == '-' && at == 0 && !rest.StartsWith('-') && accepted.Length == 0),
            InputContentType.DecimalNumber => digit || (c is '.' or ',' && !HasSeparator(rest) && !HasSeparator(accepted.ToString())),
            InputContentType.Pin => digit,
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }

    private static bool HasSeparator(string text) => text.Contains('.', StringComparison.Ordinal) || text.Contains(',', StringComparison.Ordinal);

    private bool Copy()
    {
        if (!_edit.HasSelection || IsMasked)
        {
            return false;
        }

        EventSystemClipboard()?.SetText(_edit.SelectedText);
        return true;
    }

    private IClipboard? EventSystemClipboard() => Runtime.FindFirst<EventSystem>()?.ActiveClipboard;

    // Stryker disable once Equality : text exactly at the limit is cut to itself
    private string Limit(string text) => CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;

    private void Changed()
    {
        ShowText();
        Notify.Raise(TextChanged, _edit.Text, $"input field '{Name}'");
    }

    private void Touch()
    {
        _lastAction = Runtime.Time.Elapsed;
        KeepCaretInView();
    }

    private void ShowText()
    {
        if (TextLabel is not null)
        {
            TextLabel.Text = IsMasked ? new string(MaskCharacter, _edit.Text.Length) : _edit.Text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _edit.Text.Length == 0;
        }
    }

    /// <summary>Scrolls the text so the caret stays inside the label, and no further than the text needs.</summary>
    private void KeepCaretInView()
    {
        if (TextLabel is null)
        {
            return;
        }

        float scale = LabelScale();
        if (scale <= 0f)
        {
            return;
        }

        TextLayout layout = TextLabel.Layout;
        float width = TextLabel.RectTransform.Rect.Width;
        // Stryker disable once Conditional,Equality : a layout always has a line, even for no text
        float offset = layout.Lines.Count > 0 ? layout.LineOffset(0, width * scale, TextLabel.ShownAlignment) / scale : 0f;
        float caret = offset + (layout.PenX(Math.Min(_edit.Caret, layout.Text.Length)) / scale);
        float left = 0f, right = 0f;
        for (int i = 0; i <= layout.Text.Length; i++)
        {
            // Stryker disable once Linq : pens are measured from the line's start and are never below 0, so left stays 0 either way
            left = MathF.Min(left, layout.PenX(i));
            right = MathF.Max(right, layout.PenX(i));
        }

        // Scrolling is by local units from the label's own place: positive moves the text left. It keeps the caret
        // inside the box, and shows no more empty room than the text needs.
        _scroll = Math.Clamp(_scroll, caret - width + CaretWidth, caret);
        _scroll = Math.Clamp(_scroll, MathF.Min(0f, offset + (left / scale)), MathF.Max(0f, offset + (right / scale) + CaretWidth - width));
        TextLabel.ScrollOffset = new Vector2(-_scroll, 0f);
    }

    private int CaretAt(Vector2 screen)
    {
        if (TextLabel is null || !Matrix4x4.Invert(TextLabel.Transform.LocalToWorld, out Matrix4x4 inverse))
        {
            return _edit.Text.Length;
        }

        float scale = LabelScale();
        TextLayout layout = TextLabel.Layout;
        Rect box = TextLabel.RectTransform.Rect;
        Vector2 local = Vector2.Transform(screen, inverse);
        float pen = ((local.X - box.X + _scroll) * scale) - layout.LineOffset(0, box.Width * scale, TextLabel.ShownAlignment);
        return Math.Min(layout.NearestCaret(0, pen), _edit.Text.Length);
    }

    /// <summary>Whether the field's text reads right to left as a whole (its paragraph direction).</summary>
    private bool ReadsRightToLeft() => TextLabel is { } label && label.Layout.IsRightToLeft(label.Layout.Text.Length);

    private float LabelScale()
    {
        Matrix4x4 m = TextLabel!.Transform.LocalToWorld;
        return new Vector2(m.M11, m.M12).Length();
    }
}
