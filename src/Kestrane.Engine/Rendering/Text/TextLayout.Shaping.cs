using System.Globalization;
using System.Text;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>Shaping: the text cut into runs of one level and one face, each shaped by its face.</summary>
public sealed partial class TextLayout
{
    /// <summary>
    /// Cuts the text into runs of one level and one face (line feeds stand alone) and shapes each. A run the face
    /// lacks letters of (the shaper gives glyph 0 for them) is cut again where the face changes to a fallback's.
    /// </summary>
    private void Shape(string text)
    {
        _runCount = 0;
        int glyphs = 0;
        for (int start = 0; start < text.Length;)
        {
            int end = start + 1;
            if (text[start] != '\n')
            {
                while (end < text.Length && text[end] != '\n' && _levels[end] == _levels[start] && _bold[end] == _bold[start])
                {
                    end++;
                }
            }

            _charWidth.AsSpan(start, end - start).Clear();
            FontFace face = _bold[start] ? BoldFace! : Face!;
            if (text[start] == '\n')
            {
                AddRun(new Run(start, 1, _levels[start], face, glyphs, 0));
            }
            else
            {
                int first = glyphs;
                glyphs = ShapeRun(text, start, end, face, first);
                if (face.HasFallback && Missing(first, glyphs))
                {
                    glyphs = ShapeWithFallback(text, start, end, face, first);
                }
                else
                {
                    AddRun(new Run(start, end - start, _levels[start], face, first, glyphs - first));
                }
            }

            start = end;
        }
    }

    /// <summary>Cuts [<paramref name="start"/>, <paramref name="end"/>) where the face that has each letter changes, and shapes each piece with its face.</summary>
    private int ShapeWithFallback(string text, int start, int end, FontFace face, int glyphs)
    {
        _charWidth.AsSpan(start, end - start).Clear();
        int pieceStart = start;
        FontFace pieceFace = face;
        for (int i = start; i < end;)
        {
            // A letter and its marks are one cluster: they go to one face, so the shaper can place the marks.
            int length = StringInfo.GetNextTextElementLength(text.AsSpan(i, end - i));
            FontFace here = FaceOf(text.AsSpan(i, length), face);
            if (i > start && here != pieceFace)
            {
                glyphs = AddShapedRun(text, pieceStart, i, pieceFace, glyphs);
                pieceStart = i;
            }

            pieceFace = here;
            i += length;
        }

        return AddShapedRun(text, pieceStart, end, pieceFace, glyphs);
    }

    private int AddShapedRun(string text, int start, int end, FontFace face, int glyphs)
    {
        int first = glyphs;
        glyphs = ShapeRun(text, start, end, face, first);
        AddRun(new Run(start, end - start, _levels[start], face, first, glyphs - first));
        return glyphs;
    }

    /// <summary>
    /// The face that draws a cluster: <paramref name="face"/> when it has all of it, else its fallback's where that has
    /// it all or <paramref name="face"/> lacks even its first letter, else <paramref name="face"/> (its empty box).
    /// </summary>
    private static FontFace FaceOf(ReadOnlySpan<char> cluster, FontFace face)
    {
        if (Covers(face, cluster))
        {
            return face;
        }

        Rune.DecodeFromUtf16(cluster, out Rune first, out _);
        FontFace? fallback = face.Fallback(first.Value);
        return fallback is not null && (Covers(fallback, cluster) || !face.Covers(first.Value)) ? fallback : face;
    }

    private static bool Covers(FontFace face, ReadOnlySpan<char> cluster)
    {
        foreach (Rune rune in cluster.EnumerateRunes())
        {
            if (!face.Covers(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Shapes one run with its face and gives each character its width; returns the new glyph count.</summary>
    private int ShapeRun(string text, int start, int end, FontFace face, int glyphs)
    {
        int first = glyphs;
        glyphs = face.Shaper.Shape(text, start, end - start, (_levels[start] & 1) == 1, ref _shaped, glyphs);
        for (int g = first; g < glyphs; g++)
        {
            _charWidth[_shaped[g].Cluster] += _shaped[g].Advance;
        }

        return glyphs;
    }

    // Glyph 0 is the face's empty box, what the shaper gives for a character the face does not have.
    private bool Missing(int first, int glyphs)
    {
        for (int g = first; g < glyphs; g++)
        {
            if (_shaped[g].Id == 0)
            {
                return true;
            }
        }

        return false;
    }

    private void AddRun(Run run)
    {
        if (_runs.Length == _runCount)
        {
            Array.Resize(ref _runs, _runCount * 2);
        }

        _runs[_runCount++] = run;
        if (!_faces.Contains(run.Face))
        {
            _faces.Add(run.Face);
        }
    }
}
