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
/// <remarks>
/// The field holds the text state (<see cref="TextEditState"/>), its events and the pointer and selection hooks;
/// <see cref="InputEditor"/> does the editing keys and the clipboard, <see cref="InputContentFilter"/> decides what
/// may go in, <see cref="InputTextView"/> shows the text and keeps the caret in view, and <see cref="InputCaret"/>
/// draws the caret and the selection.
/// </remarks>
public sealed class InputField : Selectable, IKeyHandler, IDragHandler
{
    private readonly TextEditState _edit = new();
    private readonly InputTextView _view;
    private readonly InputEditor _editor;
    private bool _placedByPointer;

    public InputField()
    {
        _view = new InputTextView(this);
        _editor = new InputEditor(this, _edit, _view);
    }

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
            string text = InputContentFilter.Limit(value ?? string.Empty, CharacterLimit);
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
    public bool IsMasked => InputContentFilter.Masks(ContentType);

    // Stryker disable once Logical : the caret draws only for a selected, usable field anyway
    internal bool CaretVisible => IsSelected && IsInteractable() && _view.CaretLit(Runtime.Time.Elapsed);

    internal float Scroll => _view.Scroll;

    public void SetTextWithoutNotify(string text)
    {
        _edit.Reset(InputContentFilter.Limit(text ?? string.Empty, CharacterLimit));
        _view.ShowText();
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
            _edit.SetCaret(_view.CaretAt(pointer.Position), extend: false);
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
            _edit.SetCaret(_view.CaretAt(pointer.Position), extend: true);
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
        if (key.Key == KeyCode.Enter)
        {
            Notify.Raise(Submitted, _edit.Text, $"input field '{Name}'");
        }
        else if (!_editor.ApplyKey(key, out changed))
        {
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
        if (!IsInteractable() || !InputContentFilter.IsText(codepoint))
        {
            return;
        }

        if (_editor.Insert(char.ConvertFromUtf32(codepoint)))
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

        _view.ShowText();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        _view.KeepCaretInView();
    }

    private void Changed()
    {
        _view.ShowText();
        Notify.Raise(TextChanged, _edit.Text, $"input field '{Name}'");
    }

    private void Touch() => _view.Touch(Runtime.Time.Elapsed);
}
