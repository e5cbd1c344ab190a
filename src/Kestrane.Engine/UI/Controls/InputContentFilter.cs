using System.Text;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// What an input field lets in: the code points that count as typed text, the characters its content type allows
/// (a minus only first, one decimal separator), how much fits its character limit, and whether it masks its text.
/// </summary>
internal static class InputContentFilter
{
    public static bool Masks(InputContentType type) => type is InputContentType.Password or InputContentType.Pin;

    /// <summary>Whether a typed code point is text: not a control character, not a lone surrogate, within Unicode.</summary>
    public static bool IsText(int codepoint) =>
        codepoint >= 0x20 && codepoint != 0x7F && codepoint <= 0x10FFFF && codepoint is not (>= 0xD800 and <= 0xDFFF);

    /// <summary>The first <paramref name="limit"/> characters of <paramref name="text"/> (all when 0).</summary>
    // Stryker disable once Equality : text exactly at the limit is cut to itself
    public static string Limit(string text, int limit) => limit > 0 && text.Length > limit ? text[..limit] : text;

    /// <summary>
    /// What of <paramref name="typed"/> may go in at <paramref name="at"/> of <paramref name="rest"/> (the text
    /// without the selection it replaces): allowed characters in order, whole surrogate pairs, within the limit.
    /// </summary>
    public static string Accept(string typed, string rest, int at, InputContentType type, int limit)
    {
        int room = limit > 0 ? limit - rest.Length : int.MaxValue;
        var accepted = new StringBuilder();
        for (int i = 0; i < typed.Length && accepted.Length < room; i++)
        {
            char c = typed[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (pair)
            {
                // Stryker disable once Arithmetic : the place is read only for a first character, when this insert has taken none
                if (Allows(c, type, rest, at + accepted.Length, accepted) && accepted.Length + 2 <= room)
                {
                    accepted.Append(c).Append(typed[i + 1]);
                }

                i++;
            }
            // Stryker disable once Arithmetic : the place is read only for a first character, when this insert has taken none
            else if (!char.IsSurrogate(c) && Allows(c, type, rest, at + accepted.Length, accepted))
            {
                accepted.Append(c);
            }
        }

        return accepted.ToString();
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="at"/>, given the rest of the text and what this insert already took.</summary>
    private static bool Allows(char c, InputContentType type, string rest, int at, StringBuilder accepted)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        bool digit = c is >= '0' and <= '9';
        return type switch
        {
            InputContentType.IntegerNumber => digit || (c == '-' && at == 0 && !rest.StartsWith('-') && accepted.Length == 0),
            InputContentType.DecimalNumber => digit || (c is '.' or ',' && !HasSeparator(rest) && !HasSeparator(accepted.ToString())),
            InputContentType.Pin => digit,
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }

    private static bool HasSeparator(string text) => text.Contains('.', StringComparison.Ordinal) || text.Contains(',', StringComparison.Ordinal);
}
