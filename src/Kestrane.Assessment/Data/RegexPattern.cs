using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The patterns that gate the registration form, kept character for character, and the choice of pattern by
/// input content type. They are written for a dialect in which <c>\w</c> is a Unicode letter, decimal digit or
/// connector punctuation and <c>$</c> ends the whole text; <see cref="IsMatch"/> gives them exactly that meaning.
/// </summary>
public static class RegexPattern
{
    public const string EmailPattern = @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";
    public const string NumberPattern = "^[0-9]*$";
    /// <summary>
    /// The letters a name is written with in the shipped languages: Latin with the accents of English, Italian,
    /// German, French and Spanish (and a few neighbours'), and the Arabic letters (U+0621–U+063A, U+0641–U+064A)
    /// with their vowel marks (U+064B–U+0652, U+0670), which belong to the letter they sit on.
    /// </summary>
    public const string NameLetters = "a-zA-ZàèìòùÀÈÌÒÙáéíóúýÁÉÍÓÚÝâêîôûÂÊÎÔÛãñõÃÑÕäëïöüÿÄËÏÖÜŸçÇßØøÅåÆæœŒ\u0621-\u063A\u0641-\u064A\u064B-\u0652\u0670";

    /// <summary>
    /// Runs of letters joined by spaces, or by one apostrophe (' or ’) or hyphen between letters: "Anna Maria",
    /// "D'Arco", "O’Brien", "Anna-Maria".
    /// </summary>
    public const string TextPattern = "^[" + NameLetters + "]+(?:(?: +|['’-])[" + NameLetters + "]+)*$";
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
