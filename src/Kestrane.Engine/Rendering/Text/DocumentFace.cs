using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// A shipped typeface for vector documents (a PDF), beside the render backend's triangles: every run is shaped by
/// HarfBuzz and drawn as glyphs of this typeface, so the document keeps real, searchable text with the font
/// embedded, and right-to-left or joined scripts come out in their shaped, visual order. A line mixing directions
/// is cut into runs of one direction each (Arabic or Hebrew letters against everything else, spaces and marks
/// going with their neighbours when both agree, else with the paragraph), shaped one by one and laid out from the
/// paragraph's side, so digits and Latin words inside right-to-left text keep their own order. Letters the typeface
/// lacks are drawn from the font a <see cref="FontFallback"/> finds for them, cut to those letters as well, so the
/// document embeds that font too and keeps them as text. One face per document write: a face is not shared between
/// threads.
/// </summary>
public sealed class DocumentFace : IDisposable
{
    private static readonly Lazy<string> presentationForms = new(() => string.Concat(
        Enumerable.Range(0xFB50, 0xFDFF - 0xFB50 + 1).Concat(Enumerable.Range(0xFE70, 0xFEFF - 0xFE70 + 1)).Select(c => (char)c)));

    private readonly ShapedTypeface _primary;
    private readonly FontFallback? _fallback;
    private readonly bool _subset;
    private readonly Dictionary<FontFile, ShapedTypeface?> _fallbacks = [];
    private readonly bool _rightToLeft;
    private readonly List<(int Start, int Length, bool RightToLeft)> _runs = [];
    private readonly List<(int Start, int Length, ShapedTypeface Face)> _pieces = [];

    /// <param name="fontFile">A TrueType font file.</param>
    /// <param name="coverage">
    /// Every text the document will draw with this face: the face then holds only those letters (see
    /// <see cref="FontSubset"/>), and so does the font the document embeds. Null keeps the whole font.
    /// </param>
    /// <param name="rightToLeft">Whether paragraphs read right to left.</param>
    /// <param name="fallback">Where letters the font lacks are drawn from (null: they show its empty box).</param>
    public DocumentFace(string fontFile, string? coverage = null, bool rightToLeft = false, FontFallback? fallback = null)
    {
        _rightToLeft = rightToLeft;
        _fallback = fallback;
        _subset = coverage is not null;
        // Joined letters come out as glyphs of the presentation forms: keeping those characters in the subset keeps
        // the glyphs mapped to text, so a reader can still find and copy the words.
        string? kept = coverage is not null && coverage.Any(IsRightToLeft) ? coverage + presentationForms.Value : coverage;
        _primary = (kept is null ? ShapedTypeface.From(new FontFile(fontFile)) : ShapedTypeface.From(FontSubset.Of(fontFile, kept)))
            ?? throw new FileNotFoundException("The font file could not be read.", fontFile);
        if (coverage is not null && fallback is not null)
        {
            CutFallbacks(coverage);
        }
    }

    /// <summary>Units from the baseline up to the top of the tallest letters, as a share of the size.</summary>
    public float Ascent => _primary.Ascent;

    /// <summary>Units from the baseline down to the bottom of the lowest letters, as a share of the size.</summary>
    public float Descent => _primary.Descent;

    /// <summary>The shaped width of one line at <paramref name="size"/>.</summary>
    public float Measure(string text, float size)
    {
        // Stryker disable once Block : an empty line's one empty run measures 0 as well
        if (text.Length == 0)
        {
            return 0f;
        }

        float width = 0f;
        foreach ((int start, int length, _) in Runs(text))
        {
            foreach ((int pieceStart, int pieceLength, ShapedTypeface face) in Pieces(text, start, length))
            {
                width += face.Width(text.Substring(pieceStart, pieceLength), size);
            }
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

        // Stryker disable once Boolean : text edges follow the font's edging, not the paint's flag
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        List<(int Start, int Length, bool RightToLeft)> runs = Runs(text);
        for (int i = 0; i < runs.Count; i++)
        {
            // Runs stand in reading order: a right-to-left paragraph lays them out from the right, and the pieces of
            // a right-to-left run (letters from two fonts) go from its right too.
            (int start, int length, bool rightToLeftRun) = runs[_rightToLeft ? runs.Count - 1 - i : i];
            List<(int Start, int Length, ShapedTypeface Face)> pieces = Pieces(text, start, length);
            for (int p = 0; p < pieces.Count; p++)
            {
                (int pieceStart, int pieceLength, ShapedTypeface face) = pieces[rightToLeftRun ? pieces.Count - 1 - p : p];
                x += face.Draw(canvas, text.Substring(pieceStart, pieceLength), x, baseline, size, paint);
            }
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

    private List<(int Start, int Length, bool RightToLeft)> Runs(string text)
    {
        _runs.Clear();
        if (!_rightToLeft && !text.Any(IsRightToLeft))
        {
            _runs.Add((0, text.Length, false));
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
                _runs.Add((runStart, i - runStart, runSide > 0));
                runStart = i;
            }

            runSide = side;
        }

        _runs.Add((runStart, text.Length - runStart, runSide > 0));
        return _runs;
    }

    public void Dispose()
    {
        _primary.Dispose();
        foreach (ShapedTypeface? face in _fallbacks.Values)
        {
            face?.Dispose();
        }

        _fallbacks.Clear();
    }

    /// <summary>Gives each fallback font the letters of <paramref name="coverage"/> it draws, as a subset of its own.</summary>
    private void CutFallbacks(string coverage)
    {
        var letters = new Dictionary<FontFile, StringBuilder>();
        for (int i = 0; i < coverage.Length;)
        {
            int length = StringInfo.GetNextTextElementLength(coverage, i);
            ReadOnlySpan<char> cluster = coverage.AsSpan(i, length);
            if (!_primary.Covers(cluster) && FallbackFile(cluster) is { } file)
            {
                (letters.TryGetValue(file, out StringBuilder? kept) ? kept : letters[file] = new StringBuilder()).Append(cluster);
            }

            i += length;
        }

        foreach ((FontFile file, StringBuilder kept) in letters)
        {
            _fallbacks[file] = ShapedTypeface.From(FontSubset.Of(file.Path, kept.ToString(), file.Index));
        }
    }

    /// <summary>The fallback's font for a cluster the typeface lacks, by its first character.</summary>
    private FontFile? FallbackFile(ReadOnlySpan<char> cluster)
    {
        Rune.DecodeFromUtf16(cluster, out Rune first, out _);
        return _fallback?.FileFor(first.Value, _primary.IsBold);
    }

    /// <summary>
    /// Cuts a run into pieces of one typeface: this face's where it has a cluster, else the fallback's where that
    /// has the cluster (or at least its first letter, which this face lacks), else this face's all the same.
    /// </summary>
    private List<(int Start, int Length, ShapedTypeface Face)> Pieces(string text, int start, int length)
    {
        _pieces.Clear();
        int end = start + length;
        for (int i = start; i < end;)
        {
            int size = StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i));
            ShapedTypeface face = FaceOf(text.AsSpan(i, size));
            if (_pieces.Count > 0 && _pieces[^1].Face == face)
            {
                _pieces[^1] = _pieces[^1] with { Length = _pieces[^1].Length + size };
            }
            else
            {
                _pieces.Add((i, size, face));
            }

            i += size;
        }

        return _pieces;
    }

    private ShapedTypeface FaceOf(ReadOnlySpan<char> cluster)
    {
        if (_fallback is null || _primary.Covers(cluster) || FallbackFile(cluster) is not { } file)
        {
            return _primary;
        }

        if (!_fallbacks.TryGetValue(file, out ShapedTypeface? face) && !_subset)
        {
            face = ShapedTypeface.From(file);
            _fallbacks.Add(file, face);
        }

        // A subset holds only the letters given at the start: others show this face's empty box, as they would here.
        Rune.DecodeFromUtf16(cluster, out Rune first, out _);
        return face is not null && (face.Covers(cluster) || !_primary.Covers(first.Value)) ? face : _primary;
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
