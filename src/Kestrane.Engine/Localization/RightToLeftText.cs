using System.Globalization;

namespace Kestrane.Engine.Localization;

/// <summary>
/// Turns text that mixes right-to-left letters (Hebrew, Arabic) with other text into visual order, for a text
/// renderer that draws characters strictly left to right and knows no bidirectional ordering. It follows the
/// implicit part of the Unicode bidirectional algorithm for a single paragraph per line: the first strong letter
/// sets the line's direction; no explicit embeddings; no Arabic letter shaping. Brackets inside right-to-left runs
/// are mirrored. Text without right-to-left letters is returned as it is, without copying.
/// </summary>
public static class RightToLeftText
{
    private enum CharClass : byte
    {
        Left,
        Right,
        Number,
        NumberSign,
        NumberSeparator,
        NumberTerminator,
        Space,
        Other,
        Mark,
    }

    public static bool ContainsRightToLeft(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (IsRightToLeftLetter(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Reorders each line into visual order. With <paramref name="keepNumbers"/> runs of digits (with their
    /// separators, as in "12:30" or "1,5") keep their reading order inside right-to-left text; without it they are
    /// reversed along with the letters around them.
    /// </summary>
    public static string ToVisualOrder(string text, bool keepNumbers)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!ContainsRightToLeft(text))
        {
            return text;
        }

        char[] chars = text.ToCharArray();
        var classes = new CharClass[chars.Length];
        var levels = new byte[chars.Length];
        int lineStart = 0;
        for (int i = 0; i <= chars.Length; i++)
        {
            if (i == chars.Length || chars[i] == '\n' || chars[i] == '\r')
            {
                ReorderLine(chars, classes, levels, lineStart, i, keepNumbers);
                lineStart = i + 1;
            }
        }

        RepairSurrogatePairs(chars);
        return new string(chars);
    }

    private static void ReorderLine(char[] chars, CharClass[] classes, byte[] levels, int start, int end, bool keepNumbers)
    {
        if (end - start < 2)
        {
            return;
        }

        CharClass paragraph = CharClass.Left;
        for (int i = start; i < end; i++)
        {
            classes[i] = Classify(chars[i]);
            if (classes[i] == CharClass.Mark)
            {
                // A combining mark takes the class of the character it sits on.
                classes[i] = i > start ? classes[i - 1] : CharClass.Other;
            }
        }

        for (int i = start; i < end; i++)
        {
            if (classes[i] is CharClass.Left or CharClass.Right)
            {
                paragraph = classes[i];
                break;
            }
        }

        ResolveNumbers(classes, start, end, paragraph, keepNumbers);
        ResolveNeutrals(classes, start, end, paragraph);

        byte paragraphLevel = paragraph == CharClass.Right ? (byte)1 : (byte)0;
        byte maxLevel = 0;
        for (int i = start; i < end; i++)
        {
            levels[i] = (paragraphLevel, classes[i]) switch
            {
                (0, CharClass.Left) => 0,
                (0, CharClass.Right) => 1,
                (0, _) => 2,
                (_, CharClass.Right) => 1,
                _ => 2,
            };
            maxLevel = Math.Max(maxLevel, levels[i]);
        }

        // Spaces at the end of a line stay at the line's own level, so they remain at its trailing edge.
        for (int i = end - 1; i >= start && char.IsWhiteSpace(chars[i]); i--)
        {
            levels[i] = paragraphLevel;
        }

        for (int level = maxLevel; level >= 1; level--)
        {
            int i = start;
            while (i < end)
            {
                if (levels[i] < level)
                {
                    i++;
                    continue;
                }

                int runEnd = i;
                while (runEnd < end && levels[runEnd] >= level)
                {
                    runEnd++;
                }

                Array.Reverse(chars, i, runEnd - i);
                Array.Reverse(levels, i, runEnd - i);
                i = runEnd;
            }
        }

        for (int i = start; i < end; i++)
        {
            if ((levels[i] & 1) == 1)
            {
                chars[i] = Mirror(chars[i]);
            }
        }
    }

    private static void ResolveNumbers(CharClass[] classes, int start, int end, CharClass paragraph, bool keepNumbers)
    {
        // A single sign or separator between two digits belongs to the number ("1,5", "12:30", "3-4").
        for (int i = start + 1; i < end - 1; i++)
        {
            if (classes[i] is CharClass.NumberSign or CharClass.NumberSeparator
                && classes[i - 1] == CharClass.Number && classes[i + 1] == CharClass.Number)
            {
                classes[i] = CharClass.Number;
            }
        }

        // Currency and percent signs next to a number join it.
        for (int i = start; i < end; i++)
        {
            if (classes[i] != CharClass.NumberTerminator)
            {
                continue;
            }

            int runEnd = i;
            while (runEnd < end && classes[runEnd] == CharClass.NumberTerminator)
            {
                runEnd++;
            }

            bool touchesNumber = (i > start && classes[i - 1] == CharClass.Number)
                || (runEnd < end && classes[runEnd] == CharClass.Number);
            for (int j = i; j < runEnd; j++)
            {
                classes[j] = touchesNumber ? CharClass.Number : CharClass.Other;
            }

            i = runEnd - 1;
        }

        // A number after left-to-right letters is part of that text; elsewhere it either keeps its own order or,
        // when numbers are not kept, goes with the right-to-left letters.
        CharClass lastStrong = paragraph;
        for (int i = start; i < end; i++)
        {
            switch (classes[i])
            {
                case CharClass.Left or CharClass.Right:
                    lastStrong = classes[i];
                    break;
                case CharClass.Number when lastStrong == CharClass.Left:
                    classes[i] = CharClass.Left;
                    break;
                case CharClass.Number when !keepNumbers:
                    classes[i] = CharClass.Right;
                    break;
                case CharClass.NumberSign or CharClass.NumberSeparator:
                    classes[i] = CharClass.Other;
                    break;
            }
        }
    }

    private static void ResolveNeutrals(CharClass[] classes, int start, int end, CharClass paragraph)
    {
        int i = start;
        while (i < end)
        {
            if (classes[i] is not (CharClass.Space or CharClass.Other))
            {
                i++;
                continue;
            }

            int runEnd = i;
            while (runEnd < end && classes[runEnd] is CharClass.Space or CharClass.Other)
            {
                runEnd++;
            }

            // Numbers count as right-to-left when deciding which side a neutral belongs to.
            CharClass before = i > start ? Direction(classes[i - 1]) : paragraph;
            CharClass after = runEnd < end ? Direction(classes[runEnd]) : paragraph;
            CharClass resolved = before == after ? before : paragraph;
            for (int j = i; j < runEnd; j++)
            {
                classes[j] = resolved;
            }

            i = runEnd;
        }
    }

    private static CharClass Direction(CharClass resolved) =>
        resolved == CharClass.Left ? CharClass.Left : CharClass.Right;

    private static CharClass Classify(char c)
    {
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9')
        {
            return CharClass.Number;
        }

        switch (c)
        {
            case '+' or '-':
                return CharClass.NumberSign;
            case ',' or '.' or ':' or '/' or '\u00A0' or '\u066B' or '\u066C':
                return CharClass.NumberSeparator;
            case '#' or '%' or '\u00B0' or '\u066A':
                return CharClass.NumberTerminator;
        }

        if (IsRightToLeftLetter(c))
        {
            return char.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark ? CharClass.Mark : CharClass.Right;
        }

        if (char.IsWhiteSpace(c))
        {
            return CharClass.Space;
        }

        return char.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.CurrencySymbol => CharClass.NumberTerminator,
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => CharClass.Mark,
            _ when char.IsLetter(c) || char.IsSurrogate(c) => CharClass.Left,
            _ => CharClass.Other,
        };
    }

    private static bool IsRightToLeftLetter(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF'
        && !(c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9');

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        _ => c,
    };

    // Reversal swaps the halves of a surrogate pair; put them back in order.
    private static void RepairSurrogatePairs(char[] chars)
    {
        for (int i = 0; i < chars.Length - 1; i++)
        {
            if (char.IsLowSurrogate(chars[i]) && char.IsHighSurrogate(chars[i + 1]))
            {
                (chars[i], chars[i + 1]) = (chars[i + 1], chars[i]);
                i++;
            }
        }
    }
}
