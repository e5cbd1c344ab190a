using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// What the editing keys and inserted text do to an <see cref="InputField"/>'s text: the arrows (Ctrl: by word;
/// Shift: extend the selection; in right-to-left text the way they point), Home/Up and End/Down, Backspace/Delete
/// (Ctrl: a word), Ctrl+A/C/X/V through the event system's clipboard. Typed and pasted text goes through the
/// field's <see cref="InputContentFilter"/>; masked text is never copied or cut.
/// </summary>
internal sealed class InputEditor
{
    private readonly InputField _field;
    private readonly TextEditState _edit;
    private readonly InputTextView _view;

    public InputEditor(InputField field, TextEditState edit, InputTextView view)
    {
        _field = field;
        _edit = edit;
        _view = view;
    }

    /// <summary>Applies an editing key; false when <paramref name="key"/> is none, otherwise <paramref name="changed"/> tells whether the text changed.</summary>
    public bool ApplyKey(KeyEvent key, out bool changed)
    {
        changed = false;
        switch (key.Key)
        {
            case KeyCode.Left or KeyCode.Right:
                // The arrows move the caret the way they point: in right-to-left text, left goes on through the text.
                // Stryker disable once Arithmetic : both factors are 1 or -1, so dividing is multiplying
                _edit.Move((key.Key == KeyCode.Left ? -1 : 1) * (_view.ReadsRightToLeft() ? -1 : 1), key.Control, key.Shift);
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
                changed = Insert(Clipboard()?.GetText() ?? string.Empty);
                break;
            default:
                return false;
        }

        return true;
    }

    /// <summary>Inserts what may be typed of <paramref name="typed"/> in place of the selection; true when the text changed.</summary>
    public bool Insert(string typed)
    {
        string before = _edit.Text;
        int start = _edit.SelectionStart;
        string rest = string.Concat(before.AsSpan(0, start), before.AsSpan(_edit.SelectionEnd));
        string accepted = InputContentFilter.Accept(typed, rest, start, _field.ContentType, _field.CharacterLimit);
        if (accepted.Length == 0 && !_edit.HasSelection)
        {
            return false;
        }

        return _edit.Replace(accepted) && !string.Equals(before, _edit.Text, StringComparison.Ordinal);
    }

    private bool Copy()
    {
        if (!_edit.HasSelection || _field.IsMasked)
        {
            return false;
        }

        Clipboard()?.SetText(_edit.SelectedText);
        return true;
    }

    private IClipboard? Clipboard() => _field.Runtime.FindFirst<EventSystem>()?.ActiveClipboard;
}
