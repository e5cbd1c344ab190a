using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The patterns of the form's fields by input content type. A name is one or more words of letters of any script
/// (Unicode letters, with their combining marks; a zero-width non-joiner or joiner may sit inside a word, as Persian
/// names need), joined by spaces or by one apostrophe (' or ’) or hyphen between letters. An e-mail address's
/// pattern gives only its shape (one "@", no white space); <see cref="EntryRules.CheckMail"/> judges its parts.
/// <c>\w</c> is read as a Unicode letter, decimal digit or connector punctuation and <c>$</c> ends the whole text;
/// <see cref="IsMatch"/> gives them exactly that meaning.
/// </summary>
public static class RegexPattern
{
    public const string EmailPattern = @"^[^@\s]+@[^@\s]+$";
    public const string NumberPattern = "^[0-9]*$";

    /// <summary>One word of a name: a letter, then letters and marks, with a zero-width (non-)joiner allowed between them.</summary>
    public const string NameWord = @"\p{L}[\p{L}\p{M}]*(?:[\u200C\u200D][\p{L}\p{M}]+)*";

    /// <summary>
    /// Words joined by spaces, or by one apostrophe (' or ’) or hyphen between letters: "Anna Maria", "D'Arco",
    /// "O’Brien", "Anna-Maria", "Łukasz", "Ngô Bảo Châu", "Дмитрий", "محمد".
    /// </summary>
    public const string TextPattern = "^" + NameWord + "(?:(?: +|['’-])" + NameWord + ")*$";
    public const string EmptyPattern = "";

    /// <summary>The pattern for an input content type.</summary>
    public static string GetRegex(InputContentType contentType) => contentType switch
    {
        InputContentType.Alphanumeric => NumberPattern,
        InputContentType.Name => TextPattern,
        InputContentType.EmailAddress => EmailPattern,
        InputContentType.Pin => NumberPattern,
        _ => EmptyPattern,
    };

    private const string WordClassBody = @"\p{L}\p{Nd}\p{Pc}";
    private static readonly ConcurrentDictionary<string, Regex> compiled = new(StringComparer.Ordinal);

    /// <summary>Builds every pattern's matcher ahead of its first use (building one takes milliseconds); thread-safe.</summary>
    public static void Prepare()
    {
        foreach (string pattern in (string[])[NumberPattern, TextPattern, EmailPattern])
        {
            // Stryker disable once Statement,String : a warm-up; every match gives the same answer without it
            IsMatch(pattern, string.Empty);
        }
    }

    /// <summary>Matches <paramref name="text"/> against one of the patterns above, case-sensitively.</summary>
    public static bool IsMatch(string pattern, string text)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(text);
        if (pattern.Length == 0)
        {
            return true;
        }

        Regex regex = compiled.GetOrAdd(pattern, static p => new Regex(ToDotNet(p), RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1)));
        return regex.IsMatch(text);
    }

    /// <summary>
    /// Rewrites the two places where .NET differs: its <c>\w</c> also takes non-spacing marks, and its <c>$</c>
    /// also matches before a final line feed (so "a@b.com\n" would pass).
    /// </summary>
    internal static string ToDotNet(string pattern)
    {
        var result = new StringBuilder(pattern.Length + 32);
        bool inClass = false;
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '\\' && i + 1 < pattern.Length)
            {
                char escaped = pattern[++i];
                if (escaped == 'w')
                {
                    result.Append(inClass ? WordClassBody : "[" + WordClassBody + "]");
                }
                else
                {
                    result.Append('\\').Append(escaped);
                }

                continue;
            }

            if (c == '[' && !inClass)
            {
                inClass = true;
            }
            else if (c == ']' && inClass)
            {
                inClass = false;
            }
            else if (c == '$' && !inClass)
            {
                result.Append(@"\z");
                continue;
            }

            result.Append(c);
        }

        return result.ToString();
    }
}
