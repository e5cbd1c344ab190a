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

    public IReadOnlyList<TextLine> Lines => _lines;

    public string Text { get; private set; } = string.Empty;

    public FontFace? Face { get; private set; }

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

    public void Build(FontFace face, string text, float maxWidth, bool wrap, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        Face = face;
        Text = text;
        BuildCount++;
        _lines.Clear();
        if (_penX.Length < text.Length + 1)
        {
            _penX = new float[Math.Max(text.Length + 1, _penX.Length * 2)];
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

            float advance = face.Advance(c);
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
                    pen += face.Advance(text[j]);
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
