using System.Globalization;
using System.Text;

namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// How long a name handed to the gallery may be, and the one way to shorten text to a number of bytes: at its end,
/// between letters. A caller that builds a name from pieces (a person's name, then a time) shortens the piece that
/// may give way, so the saver never has to cut the end of the whole.
/// </summary>
public static class GalleryName
{
    /// <summary>
    /// A stem of at most this many UTF-8 bytes is never shortened by the saver: making it safe leaves it as long or
    /// shorter, and with the longest extension (a dot and 9 characters) and counter (" (10000)") the file name stays
    /// well within the usual limit of 255 bytes.
    /// </summary>
    public const int MaxStemBytes = GalleryFileNames.MaxNameBytes - GalleryFileNames.MaxExtensionLength;

    /// <summary>
    /// The longest start of <paramref name="text"/> of at most <paramref name="maxBytes"/> UTF-8 bytes that is made of
    /// whole grapheme clusters: a letter keeps its marks, and what reads as one character though it is several code
    /// points (a flag, a Hangul syllable of jamo, an emoji sequence) is never split.
    /// </summary>
    public static string Shorten(string text, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        int bytes = 0;
        int end = 0;
        while (end < text.Length)
        {
            int length = StringInfo.GetNextTextElementLength(text.AsSpan(end));
            int size = Encoding.UTF8.GetByteCount(text.AsSpan(end, length));
            if (bytes + size > maxBytes)
            {
                break;
            }

            bytes += size;
            end += length;
        }

        return end == text.Length ? text : text[..end];
    }
}
