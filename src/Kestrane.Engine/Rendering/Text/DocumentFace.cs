using System.Globalization;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// A shipped typeface for vector documents (a PDF), beside the render backend's triangles: every run is shaped by
/// HarfBuzz and drawn as glyphs of this typeface, so the document keeps real, searchable text with the font
/// embedded, and right-to-left or joined scripts come out in their shaped, visual order. A line mixing directions
/// is cut into runs of one direction each (Arabic or Hebrew letters against everything else, spaces and marks
/// going with their neighbours when both agree, else with the paragraph), shaped one by one and laid out from the
/// paragraph's side, so digits and Latin words inside right-to-left text keep their own order. One face per
/// document write: a face is not shared between threads.
/// </summary>
public sealed class DocumentFace : IDisposable
{
    private static readonly Lazy<string> presentationForms = new(() => string.Concat(
        Enumerable.Range(0xFB50, 0xFDFF - 0xFB50 + 1).Concat(Enumerable.Range(0xFE70, 0xFEFF - 0xFE70 + 1)).Select(c => (char)c)));

    private readonly SKTypeface _typeface;
    private readonly SKShaper _shaper;
    private readonly SKFont _font;
    private readonly bool _rightToLeft;
    private readonly List<(int Start, int Length)> _runs = [];

    /// <param name="fontFile">A TrueType font file.</param>
    /// <param name="coverage">
    /// Every text the document will draw with this face: the face then holds only those letters (see
    /// <see cref="FontSubset"/>), and so does the font the document embeds. Null keeps the whole font.
    /// </param>
    /// <param name="rightToLeft">Whether paragraphs read right to left.</param>
    public DocumentFace(string fontFile, string? coverage = null, bool rightToLeft = false)
    {
        _rightToLeft = rightToLeft;
        // Joined letters come out as glyphs of the presentation forms: keeping those characters in the subset keeps
        // the glyphs mapped to text, so a reader can still find and copy the words.
        if (coverage is not null && coverage.Any(IsRightToLeft))
        {
            coverage += presentationForms.Value;
        }

        _typeface = (coverage is null ? SKTypeface.FromFile(fontFile) : FromBytes(FontSubset.Of(fontFile, coverage)))
            ?? throw new FileNotFoundException("The font file could not be read.", fontFile);
        _shaper = new SKShaper(_typeface);
        _font = new SKFont(_typeface) { Subpixel = true, Edging = SKFontEdging.Antialias };
    }

    /// <summary>Units from the baseline up to the top of the tallest letters, as a share of the size.</summary>
    public float Ascent
    {
        get
        {
            _font.Size = 1f;
            return -_font.Metrics.Ascent;
        }
    }

    /// <summary>The shaped width of one line at <paramref name="size"/>.</summary>
    public float Measure(string text, float size)
    {
        // Stryker disable once Block : an empty line's one empty run measures 0 as well
        if (text.Length == 0)
        {
            return 0f;
        }

        _font.Size = size;
        float width = 0f;
        foreach ((int start, int length) in Runs(text))
        {
            width += _shaper.Shape(text.Substring(start, length), _font).Width;
        }

        return width;
    }

    /// <summary>Draws one line with its left edge at <paramref name="x"/> and its baseline at <paramref name="baseline"/>.</summary>
    public void Draw(SKCanvas canvas, string text, float x, float baseline, float size, SKColor color)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Stryker disable once Block : an empty line's one empty run draws nothing either
        if (text.Length == 0)
        {
            // Stryker disable once Statement : an empty line's one empty run draws nothing either
            return;
        }

        _font.Size = size;
        // Stryker disable once Boolean : text edges follow the font's edging, not the paint's flag
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        List<(int Start, int Length)> runs = Runs(text);
        for (int i = 0; i < runs.Count; i++)
        {
            // Runs stand in reading order: a right-to-left paragraph lays them out from the right.
            (int start, int length) = runs[_rightToLeft ? runs.Count - 1 - i : i];
            string run = text.Substring(start, length);
            canvas.DrawShapedText(_shaper, run, x, baseline, SKTextAlign.Left, _font, paint);
            x += _shaper.Shape(run, _font).Width;
        }
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>: at its own line breaks, then
    /// between words; a word wider than the line is broken between its letters.
    /// </summary>
    public List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        // Words are measured one by one and joined with the space's width: shaping never joins across a space,
        // and measuring each candidate line whole would shape a paragraph over and over.
        float space = Measure(" ", size);
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            string line = string.Empty;
            float lineWidth = 0f;
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float wordWidth = Measure(word, size);
                float candidate = line.Length == 0 ? wordWidth : lineWidth + space + wordWidth;
                if (candidate <= width)
                {
                    line = line.Length == 0 ? word : line + " " + word;
                    lineWidth = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line);
                }

                line = word;
                lineWidth = wordWidth;
                while (lineWidth > width && BreakLongWord(line, size, width) is { } head)
                {
                    lines.Add(head);
                    line = line[head.Length..];
                    lineWidth = Measure(line, size);
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    /// <summary>Whether a character belongs to a right-to-left script (Hebrew, Arabic and their presentation forms).</summary>
    public static bool IsRightToLeft(char c) => c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    // 1 for right-to-left letters, -1 for other letters and digits, 0 for spaces and marks, which take a side later.
    private static int Side(char c) => IsRightToLeft(c) ? 1 : char.IsLetterOrDigit(c) ? -1 : 0;

    private List<(int Start, int Length)> Runs(string text)
    {
        _runs.Clear();
        if (!_rightToLeft && !text.Any(IsRightToLeft))
        {
            _runs.Add((0, text.Length));
            return _runs;
        }

        int paragraph = _rightToLeft ? 1 : -1;
        int runStart = 0, runSide = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int side = Side(text[i]);
            if (side == 0)
            {
                int next = i + 1;
                while (next < text.Length && Side(text[next]) == 0)
                {
                    next++;
                }

                int after = next < text.Length ? Side(text[next]) : paragraph;
                side = runSide != 0 && runSide == after ? runSide : paragraph;
            }

            // Stryker disable once Equality : an empty first run measures and draws nothing
            if (i > runStart && side != runSide)
            {
                _runs.Add((runStart, i - runStart));
                runStart = i;
            }

            runSide = side;
        }

        _runs.Add((runStart, text.Length - runStart));
        return _runs;
    }

    private static SKTypeface? FromBytes(byte[] font)
    {
        using var data = SKData.CreateCopy(font);
        return SKTypeface.FromData(data);
    }

    public void Dispose()
    {
        _font.Dispose();
        _shaper.Dispose();
        _typeface.Dispose();
    }

    // The longest run of whole letters (grapheme clusters) that fits; at least one, so the loop always moves on.
    private string? BreakLongWord(string word, float size, float width)
    {
        int[] starts = StringInfo.ParseCombiningCharacters(word);
        if (starts.Length < 2)
        {
            return null;
        }

        int fit = 1;
        while (fit < starts.Length - 1 && Measure(word[..starts[fit + 1]], size) <= width)
        {
            fit++;
        }

        return word[..starts[fit]];
    }
}
