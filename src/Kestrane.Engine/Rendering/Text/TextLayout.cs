namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// Lines, glyphs and caret places of a text at one font face. The text is kept in logical (typed) order: each
/// paragraph gets its embedding levels from the Unicode bidirectional algorithm (<see cref="UnicodeBidi"/>), is
/// cut into runs of one level and one face (a fallback's where the face lacks a letter), and each run is shaped by
/// HarfBuzz; lines are broken on the logical
/// text, and each line's runs are then put in visual order. Rebuilding reuses its buffers, so a label that changes
/// text now and then does not churn memory; a label rebuilds only when its text, size, width or direction changed.
/// Breaks at '\n', and (when wrapping) at the last space that fits, or inside a word longer than the width.
/// </summary>
public sealed partial class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private readonly List<(int Start, int Count, bool RightToLeft)> _lineGlyphs = [];
    private readonly List<FontFace> _faces = [];
    private float[] _charX = new float[16];
    private float[] _charWidth = new float[16];
    private float[] _pen = new float[16];
    private byte[] _levels = new byte[16];
    private bool[] _bold = new bool[16];
    private ShapedGlyph[] _shaped = new ShapedGlyph[16];
    private PlacedGlyph[] _placed = new PlacedGlyph[16];
    private Run[] _runs = new Run[4];
    private byte[] _pieceLevels = new byte[4];
    private int[] _pieceOrder = new int[4];
    private (int Run, int Start, int End)[] _pieces = new (int, int, int)[4];
    private int _runCount;
    private int _placedCount;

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

    /// <summary>
    /// The caret's x for the place before character <paramref name="index"/> (0 to the text's length), in pixels
    /// from its line's start: the left edge of a left-to-right character, the right edge of a right-to-left one;
    /// at a line's end, after its last character.
    /// </summary>
    public float PenX(int index)
    {
        if (index < Text.Length && Text[index] != '\n')
        {
            return IsRightToLeft(index) ? _charX[index] + _charWidth[index] : _charX[index];
        }

        if (index > 0 && Text[index - 1] != '\n')
        {
            return IsRightToLeft(index - 1) ? _charX[index - 1] : _charX[index - 1] + _charWidth[index - 1];
        }

        return 0f;
    }

    /// <summary>The left edge of character <paramref name="index"/> as shown, in pixels from its line's start.</summary>
    public float CharX(int index) => _charX[index];

    /// <summary>Whether character <paramref name="index"/> reads right to left (an odd embedding level).</summary>
    public bool IsRightToLeft(int index) => (_levels[index] & 1) == 1;

    public void Build(FontFace face, string text, float maxWidth, bool wrap, float lineSpacing) =>
        Build(face, null, text, [], maxWidth, wrap, lineSpacing);

    /// <summary>
    /// Lays out <paramref name="text"/>; characters whose <paramref name="bold"/> flag is set measure (and later draw)
    /// with <paramref name="boldFace"/>. A shorter flag span leaves the rest regular. A paragraph reads in the
    /// direction of its first strong letter; one without any (only digits, say) reads right to left when
    /// <paramref name="rightToLeft"/> is set.
    /// </summary>
    public void Build(FontFace face, FontFace? boldFace, string text, ReadOnlySpan<bool> bold, float maxWidth, bool wrap, float lineSpacing, bool rightToLeft = false)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        Face = face;
        BoldFace = boldFace;
        Text = text;
        BuildCount++;
        _lines.Clear();
        _lineGlyphs.Clear();
        _faces.Clear();
        _placedCount = 0;
        // Stryker disable once Equality : growing one step early only reserves more room
        if (_charX.Length < text.Length + 1)
        {
            // Stryker disable once Arithmetic : the growth step; the text's own length is always reserved
            int size = Math.Max(text.Length + 1, _charX.Length * 2);
            _charX = new float[size];
            _charWidth = new float[size];
            _pen = new float[size];
            _levels = new byte[size];
            _bold = new bool[size];
        }

        HasBold = false;
        for (int i = 0; i < text.Length; i++)
        {
            _bold[i] = boldFace is not null && i < bold.Length && bold[i];
            HasBold |= _bold[i];
        }

        LineHeight = MathF.Round(face.PixelSize * lineSpacing);
        _faces.Add(face);
        if (HasBold && !_faces.Contains(boldFace!))
        {
            _faces.Add(boldFace!);
        }

        ResolveLevels(text, rightToLeft);
        Shape(text);
        BreakLines(text, wrap && maxWidth > 0f, maxWidth);
        float widest = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            widest = Math.Max(widest, _lines[l].Width);
            Place(l);
        }

        Width = widest;
        Height = face.Ascent + face.Descent + ((_lines.Count - 1) * LineHeight);
    }

    /// <summary>Whether character <paramref name="index"/> draws with the bold face.</summary>
    public bool IsBold(int index) => HasBold && index < Text.Length && _bold[index];

    /// <summary>The width character <paramref name="index"/> takes, in pixels (a ligature's or a letter-and-marks cluster's goes to its first character).</summary>
    public float Advance(int index) => _charWidth[index];

    /// <summary>The faces the glyphs come from, each once: <see cref="Face"/>, the bold face where it is used, then fallbacks'.</summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Glyphs placed over all lines.</summary>
    internal int GlyphTotal => _placedCount;

    /// <summary>The glyphs of line <paramref name="line"/>, left to right, x from the line's start.</summary>
    internal ReadOnlySpan<PlacedGlyph> Glyphs(int line)
    {
        (int start, int count, _) = _lineGlyphs[line];
        return _placed.AsSpan(start, count);
    }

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
        // Stryker disable once Logical : a built layout has a face and at least one line, an unbuilt one neither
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
            if (pen >= _charX[i] && pen < _charX[i] + _charWidth[i])
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The caret place (0 to the text's length) whose x is nearest to <paramref name="pen"/> pixels along line <paramref name="line"/>.</summary>
    public int NearestCaret(int line, float pen)
    {
        if (_lines.Count == 0)
        {
            return 0;
        }

        TextLine l = _lines[Math.Clamp(line, 0, _lines.Count - 1)];
        int best = l.Start;
        float bestDistance = float.MaxValue;
        for (int i = l.Start; i <= l.Start + l.Length && i <= Text.Length; i++)
        {
            float distance = MathF.Abs(PenX(i) - pen);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Embedding levels per character; text without right-to-left letters in a left-to-right box skips the algorithm.</summary>
    private void ResolveLevels(string text, bool rightToLeft)
    {
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            ReadOnlySpan<char> paragraph = text.AsSpan(start, i - start);
            byte level = rightToLeft ? (byte)1 : (byte)0;
            if (paragraph.Length > 0 && (rightToLeft || NeedsBidi(paragraph)))
            {
                level = UnicodeBidi.Levels(paragraph, rightToLeft ? UnicodeBidi.DefaultRightToLeft : UnicodeBidi.DefaultLeftToRight, _levels.AsSpan(start));
            }
            else
            {
                _levels.AsSpan(start, paragraph.Length).Clear();
            }

            // Trailing spaces and the line feed take the paragraph's level (rule L1).
            int end = i;
            // Stryker disable once Equality : the algorithm's levels already follow L1, and a paragraph it skips is level 0 throughout
            while (end > start && text[end - 1] == ' ')
            {
                _levels[--end] = level;
            }

            _levels[i] = level;
            start = i + 1;
        }
    }

    private static bool NeedsBidi(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF')
                or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
            {
                return true;
            }
        }

        // Stryker disable once Boolean : the algorithm gives such text level 0 throughout; the scan only saves the call
        return false;
    }

    /// <summary>Breaks the logical text into lines by the characters' widths; <see cref="_pen"/> holds x along each line in logical order.</summary>
    private void BreakLines(string text, bool wraps, float maxWidth)
    {
        int lineStart = 0;
        int lastSpace = -1;
        // Only a space after a word on the line is a place to break: breaking at leading spaces would leave a line
        // of nothing but spaces (an empty line) before the word.
        bool wordOnLine = false;
        float pen = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i, pen);
                lineStart = i + 1;
                lastSpace = -1;
                wordOnLine = false;
                pen = 0f;
                // Stryker disable once Statement : a line feed has no width, so going on past it changes nothing
                continue;
            }

            float advance = _charWidth[i];
            if (wraps && c != ' ' && pen + advance > maxWidth && i > lineStart && advance > 0f)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, _pen[lastSpace]);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, i, pen);
                    lineStart = i;
                }

                lastSpace = -1;
                pen = 0f;
                for (int j = lineStart; j < i; j++)
                {
                    _pen[j] = pen;
                    pen += _charWidth[j];
                }
            }

            if (c != ' ')
            {
                wordOnLine = true;
            }
            else if (wordOnLine)
            {
                lastSpace = i;
            }

            _pen[i] = pen;
            pen += advance;
        }

        _pen[text.Length] = pen;
        AddLine(lineStart, text.Length, pen);
    }

    private void AddLine(int start, int end, float width)
    {
        // Trailing spaces do not count for alignment.
        int trimmed = end;
        while (trimmed > start && Text[trimmed - 1] == ' ')
        {
            trimmed--;
        }

        float measured = trimmed == end ? width : _pen[trimmed];
        _lines.Add(new TextLine(start, end - start, measured));
    }

    /// <summary>Puts line <paramref name="line"/>'s runs in visual order and places its glyphs and characters left to right.</summary>
    private void Place(int line)
    {
        TextLine l = _lines[line];
        int end = l.Start + l.Length, trimmed = end;
        while (trimmed > l.Start && Text[trimmed - 1] == ' ')
        {
            trimmed--;
        }

        int pieces = 0;
        for (int r = 0; r < _runCount; r++)
        {
            Run run = _runs[r];
            int s = Math.Max(run.Start, l.Start), e = Math.Min(run.Start + run.Length, trimmed);
            // Stryker disable once Equality : an empty piece lies at a line's edge and places nothing, so the others keep their order
            if (s < e)
            {
                if (_pieces.Length == pieces)
                {
                    Array.Resize(ref _pieces, pieces * 2);
                    Array.Resize(ref _pieceLevels, pieces * 2);
                    Array.Resize(ref _pieceOrder, pieces * 2);
                }

                _pieces[pieces] = (r, s, e);
                _pieceLevels[pieces++] = run.Level;
            }
        }

        // Stryker disable once Boolean : pieces of even levels only come out of the reordering as they went in; the flag saves the call
        bool anyRightToLeft = false;
        for (int p = 0; p < pieces; p++)
        {
            // Stryker disable once Bitwise : true for every left-to-right piece too, which only adds a reordering that changes nothing
            anyRightToLeft |= (_pieceLevels[p] & 1) == 1;
        }

        if (anyRightToLeft)
        {
            UnicodeBidi.VisualOrder(_pieceLevels.AsSpan(0, pieces), _pieceOrder.AsSpan(0, pieces));
        }
        else
        {
            for (int p = 0; p < pieces; p++)
            {
                _pieceOrder[p] = p;
            }
        }

        int firstGlyph = _placedCount;
        float pen = 0f;
        for (int v = 0; v < pieces; v++)
        {
            (int r, int s, int e) = _pieces[_pieceOrder[v]];
            Run run = _runs[r];
            bool rtl = (run.Level & 1) == 1;
            float x = pen;
            for (int k = 0; k < e - s; k++)
            {
                int c = rtl ? e - 1 - k : s + k;
                _charX[c] = x;
                x += _charWidth[c];
            }

            for (int g = run.FirstGlyph; g < run.FirstGlyph + run.GlyphCount; g++)
            {
                ShapedGlyph glyph = _shaped[g];
                if (glyph.Cluster >= s && glyph.Cluster < e)
                {
                    AddGlyph(new PlacedGlyph(glyph.Id, pen + glyph.OffsetX, glyph.OffsetY, glyph.Cluster, run.Face));
                    pen += glyph.Advance;
                }
            }
        }

        // Trailing spaces sit past the text's end in reading order: right of it, or left of it in a right-to-left paragraph.
        bool paragraphRightToLeft = (_levels[end] & 1) == 1;
        float after = paragraphRightToLeft ? 0f : pen;
        // Stryker disable once Equality : the slot past the line's last space is set just below, or lies past the text, where no character is
        for (int c = trimmed; c < end; c++)
        {
            after -= paragraphRightToLeft ? _charWidth[c] : 0f;
            _charX[c] = after;
            after += paragraphRightToLeft ? 0f : _charWidth[c];
        }

        // Stryker disable once Equality : the slot past the text's end holds no character's place
        if (end < Text.Length)
        {
            _charX[end] = paragraphRightToLeft ? 0f : pen;
        }

        _lineGlyphs.Add((firstGlyph, _placedCount - firstGlyph, paragraphRightToLeft));
    }

    private void AddGlyph(PlacedGlyph glyph)
    {
        if (_placed.Length == _placedCount)
        {
            Array.Resize(ref _placed, _placedCount * 2);
        }

        _placed[_placedCount++] = glyph;
    }

    private readonly record struct Run(int Start, int Length, byte Level, FontFace Face, int FirstGlyph, int GlyphCount);
}
