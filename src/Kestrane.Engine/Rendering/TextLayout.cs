namespace Kestrane.Engine.Rendering;

/// <summary>
/// Lines and pen positions of a text at one font face. Rebuilding reuses its buffers, so a label that changes
/// text now and then does not churn memory; a label rebuilds only when its text, size or width changed.
/// Breaks at '\n', and (when wrapping) at the last space that fits, or inside a word longer than the width.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private float[] _penX = new float[16];
    private bool[] _bold = new bool[16];

    public IReadOnlyList<TextLine> Lines => _lines;

    public string Text { get; private set; } = string.Empty;

    public FontFace? Face { get; private set; }

    /// <summary>The face of characters marked bold (null: they use <see cref="Face"/>).</summary>
    public FontFace? BoldFace { get; private set; }

    /// <summary>Whether any character is bold.</summary>
    public bool HasBold { get; private set; }

    /// <summary>Widest line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>From the first line's ascent to the last line's descent, in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>Baseline to baseline, in pixels.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Times this layout was built, for tests and tuning.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Pen x of character <paramref name="index"/> from its line's start, in pixels (for carets and link hit tests).</summary>
    public float PenX(int index) => _penX[index];

    public void Build(FontFace face, string text, float maxWidth, bool wrap, float lineSpacing) =>
        Build(face, null, text, [], maxWidth, wrap, lineSpacing);

    /// <summary>
    /// Lays out <paramref name="text"/>; characters whose <paramref name="bold"/> flag is set measure (and later draw)
    /// with <paramref name="boldFace"/>. A shorter flag span leaves the rest regular.
    /// </summary>
    public void Build(FontFace face, FontFace? boldFace, string text, ReadOnlySpan<bool> bold, float maxWidth, bool wrap, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        Face = face;
        BoldFace = boldFace;
        Text = text;
        BuildCount++;
        _lines.Clear();
        if (_penX.Length < text.Length + 1)
        {
            _penX = new float[Math.Max(text.Length + 1, _penX.Length * 2)];
            _bold = new bool[_penX.Length];
        }

        HasBold = false;
        for (int i = 0; i < text.Length; i++)
        {
            _bold[i] = boldFace is not null && i < bold.Length && bold[i];
            HasBold |= _bold[i];
        }

        LineHeight = MathF.Round(face.PixelSize * lineSpacing);
        bool wraps = wrap && maxWidth > 0f;
        int lineStart = 0;
        int lastSpace = -1;
        float pen = 0f;
        float widest = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                widest = Math.Max(widest, AddLine(lineStart, i, pen));
                lineStart = i + 1;
                lastSpace = -1;
                pen = 0f;
                continue;
            }

            float advance = Advance(i);
            if (wraps && c != ' ' && pen + advance > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    widest = Math.Max(widest, AddLine(lineStart, lastSpace, _penX[lastSpace]));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    widest = Math.Max(widest, AddLine(lineStart, i, pen));
                    lineStart = i;
                }

                lastSpace = -1;
                pen = 0f;
                for (int j = lineStart; j < i; j++)
                {
                    _penX[j] = pen;
                    pen += Advance(j);
                }
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            _penX[i] = pen;
            pen += advance;
        }

        _penX[text.Length] = pen;
        widest = Math.Max(widest, AddLine(lineStart, text.Length, pen));
        Width = widest;
        Height = face.Ascent + face.Descent + ((_lines.Count - 1) * LineHeight);
    }

    /// <summary>Whether character <paramref name="index"/> draws with the bold face.</summary>
    public bool IsBold(int index) => HasBold && index < Text.Length && _bold[index];

    /// <summary>Advance of character <paramref name="index"/> in its own face, in pixels.</summary>
    public float Advance(int index) => (IsBold(index) ? BoldFace! : Face!).Advance(Text[index]);

    /// <summary>Pixels from the box top down to the first line's top, for this vertical alignment.</summary>
    public float TopOffset(float boxHeight, VerticalAlignment vertical) => vertical switch
    {
        VerticalAlignment.Middle => MathF.Round((boxHeight - Height) * 0.5f),
        VerticalAlignment.Bottom => boxHeight - Height,
        _ => 0f,
    };

    /// <summary>Pixels from the box's left edge to the start of line <paramref name="line"/>, for this alignment.</summary>
    public float LineOffset(int line, float boxWidth, HorizontalAlignment horizontal) => horizontal switch
    {
        HorizontalAlignment.Center => MathF.Round((boxWidth - _lines[line].Width) * 0.5f),
        HorizontalAlignment.Right => MathF.Round(boxWidth - _lines[line].Width),
        _ => 0f,
    };

    /// <summary>
    /// The character under a point given in pixels from the box's top-left corner (x right, y down), or -1 when
    /// the point is beside the text. Lines own the band from their top to the next line's top.
    /// </summary>
    public int CharacterAt(float x, float yDown, float boxWidth, float boxHeight, HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        if (Face is null || _lines.Count == 0)
        {
            return -1;
        }

        float y = yDown - TopOffset(boxHeight, vertical);
        int line = (int)MathF.Floor(y / LineHeight);
        bool lastLine = line == _lines.Count - 1 || (line >= _lines.Count && y <= Height);
        if (y < 0f || (line >= _lines.Count && !lastLine))
        {
            return -1;
        }

        line = Math.Min(line, _lines.Count - 1);
        TextLine l = _lines[line];
        float pen = x - LineOffset(line, boxWidth, horizontal);
        for (int i = l.Start; i < l.Start + l.Length; i++)
        {
            if (pen >= _penX[i] && pen < _penX[i] + Advance(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The caret place (0 to the text's length) nearest to <paramref name="pen"/> pixels along line <paramref name="line"/>.</summary>
    public int NearestCaret(int line, float pen)
    {
        if (_lines.Count == 0)
        {
            return 0;
        }

        TextLine l = _lines[Math.Clamp(line, 0, _lines.Count - 1)];
        int end = l.Start + l.Length;
        for (int i = l.Start; i < end; i++)
        {
            if (pen < _penX[i] + (Advance(i) * 0.5f))
            {
                return i;
            }
        }

        return end;
    }

    /// <summary>The widest line without wrapping, in pixels: what a label asks for before it is given a width.</summary>
    public static float MeasureUnwrapped(FontFace face, FontFace? boldFace, string text, ReadOnlySpan<bool> bold)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        float widest = 0f, pen = 0f, trimmed = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                widest = Math.Max(widest, trimmed);
                pen = trimmed = 0f;
                continue;
            }

            pen += (boldFace is not null && i < bold.Length && bold[i] ? boldFace : face).Advance(c);
            if (c != ' ')
            {
                trimmed = pen;
            }
        }

        return Math.Max(widest, trimmed);
    }

    private float AddLine(int start, int end, float width)
    {
        // Trailing spaces do not count for alignment.
        int trimmed = end;
        while (trimmed > start && Text[trimmed - 1] == ' ')
        {
            trimmed--;
        }

        float measured = trimmed == end ? width : _penX[trimmed];
        _lines.Add(new TextLine(start, end - start, measured));
        return measured;
    }
}
