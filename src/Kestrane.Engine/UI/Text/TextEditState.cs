namespace Kestrane.Engine.UI.Text;

/// <summary>
/// A single line of text with a caret and a selection (from <see cref="Anchor"/> to <see cref="Caret"/>), and the
/// edits a desktop user expects. It knows nothing of drawing or of what may be typed: the field filters input
/// before <see cref="Replace"/>.
/// </summary>
internal sealed class TextEditState
{
    public string Text { get; private set; } = string.Empty;

    public int Caret { get; private set; }

    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the text from outside (code, not typing); the caret goes to the end.</summary>
    public void Reset(string text)
    {
        Text = text;
        Caret = Anchor = text.Length;
    }

    public void SetCaret(int index, bool extend)
    {
        Caret = Math.Clamp(index, 0, Text.Length);
        if (!extend)
        {
            Anchor = Caret;
        }
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Left or right by a character (or a word), or, without <paramref name="extend"/>, onto the selection's edge.</summary>
    public void Move(int direction, bool word, bool extend)
    {
        if (HasSelection && !extend && !word)
        {
            // Stryker disable once Equality : direction is -1 or 1, never 0
            SetCaret(direction < 0 ? SelectionStart : SelectionEnd, extend: false);
            return;
        }

        SetCaret(word ? WordEdge(Caret, direction) : StepFrom(Caret, direction), extend);
    }

    /// <summary>Removes the selection, or the character (or word) before the caret; false when there was nothing to remove.</summary>
    // Stryker disable once Equality : at the start the range to remove is empty, so nothing is removed either way
    public bool Backspace(bool word) => HasSelection ? Replace(string.Empty) : Caret > 0 && RemoveRange(word ? WordEdge(Caret, -1) : StepFrom(Caret, -1), Caret);

    /// <summary>Removes the selection, or the character (or word) after the caret.</summary>
    // Stryker disable once Equality : at the end the range to remove is empty, so nothing is removed either way
    public bool Delete(bool word) => HasSelection ? Replace(string.Empty) : Caret < Text.Length && RemoveRange(Caret, word ? WordEdge(Caret, 1) : StepFrom(Caret, 1));

    /// <summary>Puts <paramref name="insert"/> in place of the selection (or at the caret); false when nothing changed.</summary>
    public bool Replace(string insert)
    {
        int start = SelectionStart, end = SelectionEnd;
        if (start == end && insert.Length == 0)
        {
            return false;
        }

        Text = string.Concat(Text.AsSpan(0, start), insert, Text.AsSpan(end));
        Caret = Anchor = start + insert.Length;
        return true;
    }

    private bool RemoveRange(int start, int end)
    {
        Anchor = start;
        Caret = end;
        return Replace(string.Empty);
    }

    /// <summary>One character along, never splitting a surrogate pair.</summary>
    private int StepFrom(int index, int direction)
    {
        int next = Math.Clamp(index + direction, 0, Text.Length);
        if (next > 0 && next < Text.Length && char.IsLowSurrogate(Text[next]) && char.IsHighSurrogate(Text[next - 1]))
        {
            next += direction;
        }

        return next;
    }

    /// <summary>The start of the word before, or the end of the word after, the caret (spaces between words are skipped).</summary>
    private int WordEdge(int index, int direction)
    {
        int i = index;

        // Stryker disable once Equality : direction is -1 or 1, never 0
        if (direction < 0)
        {
            while (i > 0 && char.IsWhiteSpace(Text[i - 1]))
            {
                i--;
            }

            while (i > 0 && !char.IsWhiteSpace(Text[i - 1]))
            {
                i--;
            }
        }
        else
        {
            while (i < Text.Length && char.IsWhiteSpace(Text[i]))
            {
                i++;
            }

            while (i < Text.Length && !char.IsWhiteSpace(Text[i]))
            {
                i++;
            }
        }

        return i;
    }
}
