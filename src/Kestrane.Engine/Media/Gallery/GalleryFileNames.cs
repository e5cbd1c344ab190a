using System.Globalization;
using System.Text;

namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// Makes album and file names safe on common file systems: control and invisible formatting characters (which can
/// disguise an extension), path separators and the characters &lt; &gt; : " / \ | ? * become '-'; runs of dots
/// shrink to one; leading dots and spaces and trailing dots and spaces go; device names such as CON get a '_'
/// prefix; the length is capped in UTF-8 bytes so a counter still fits within the usual 255-byte limit, cutting
/// between letters (<see cref="GalleryName.Shorten"/>).
/// </summary>
internal static class GalleryFileNames
{
    public const int MaxAlbumBytes = 100;
    public const int MaxNameBytes = 200;
    public const string DefaultStem = "picture";

    /// <summary>A dot and up to 9 letters or digits.</summary>
    public const int MaxExtensionLength = 10;

    /// <summary>A safe folder name; empty means the Pictures folder itself.</summary>
    public static string Album(string album) => Clean(album, MaxAlbumBytes);

    /// <summary>A safe stem and extension (with its dot, or empty); the stem is never empty.</summary>
    public static (string Stem, string Extension) FileName(string fileName)
    {
        string clean = Clean(fileName, int.MaxValue);
        string extension = Path.GetExtension(clean);
        if (!IsExtension(extension))
        {
            extension = string.Empty;
        }

        return (Stem(clean[..^extension.Length], extension), extension);
    }

    /// <summary>A safe, never empty stem that leaves room for the longest of <paramref name="extensions"/>.</summary>
    public static string Stem(string stem, params ReadOnlySpan<string> extensions)
    {
        int longest = 0;
        foreach (string extension in extensions)
        {
            longest = Math.Max(longest, Encoding.UTF8.GetByteCount(extension));
        }

        string clean = Clean(stem, MaxNameBytes - longest);
        return clean.Length == 0 ? DefaultStem : clean;
    }

    /// <summary>Whether <paramref name="extension"/> is a dot and 1 to 9 ASCII letters or digits.</summary>
    public static bool IsExtension(string extension) =>
        extension.Length is >= 2 and <= MaxExtensionLength && extension[0] == '.' && IsAlphanumeric(extension.AsSpan(1));

    private static string Clean(string text, int maxBytes)
    {
        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else if (IsUnsafe(c))
            {
                builder.Append('-');
            }
            else if (c != '.' || builder.Length == 0 || builder[^1] != '.')
            {
                builder.Append(c);
            }
        }

        string result = Trim(builder.ToString());
        // Stryker disable once Equality : truncating a name of exactly the limit keeps all of it
        if (Encoding.UTF8.GetByteCount(result) > maxBytes)
        {
            result = Trim(GalleryName.Shorten(result, maxBytes));
        }

        return IsDeviceName(result) ? "_" + result : result;
    }

    private static bool IsUnsafe(char c) =>
        c is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*'
        || char.IsControl(c)
        || char.IsSurrogate(c)
        || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static string Trim(string text) => text.TrimStart().TrimStart('.').TrimStart().TrimEnd().TrimEnd('.').TrimEnd();

    private static bool IsDeviceName(string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        // Stryker disable once Equality : names are trimmed of leading dots, so a dot is never first
        string stem = (dot < 0 ? name : name[..dot]).ToUpperInvariant();
        return stem is "CON" or "PRN" or "AUX" or "NUL"
            || (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.Ordinal) || stem.StartsWith("LPT", StringComparison.Ordinal))
                && stem[3] is >= '1' and <= '9');
    }

    private static bool IsAlphanumeric(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
