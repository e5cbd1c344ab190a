using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// Cuts a TrueType font down to the letters a document uses, with HarfBuzz's subsetter (the layout closure is kept,
/// so joined and substituted forms stay shapeable). The PDF backend embeds whatever font it is given whole, so a
/// document shaped with the subset embeds tens of kilobytes instead of the full font.
/// </summary>
public static partial class FontSubset
{
    private const string Library = "libHarfBuzzSharp";

    /// <summary>
    /// The font in <paramref name="fontFile"/> (in a collection, its font number <paramref name="index"/>) holding only
    /// the characters of <paramref name="coverage"/> (and the space).
    /// </summary>
    public static byte[] Of(string fontFile, string coverage, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        using var blob = Blob.FromFile(fontFile);
        using var face = new Face(blob, index);
        IntPtr input = hb_subset_input_create_or_fail();
        if (input == IntPtr.Zero)
        {
            throw new InvalidOperationException("The font subsetter could not start.");
        }

        try
        {
            IntPtr unicodes = hb_subset_input_unicode_set(input);
            hb_set_add(unicodes, ' ');
            // The shaper composes a letter and its marks into the font's own accented letter where the font has one:
            // kept in the subset too, so the subset draws them as the whole font does.
            foreach (Rune rune in (coverage + Composed(coverage)).EnumerateRunes())
            {
                hb_set_add(unicodes, (uint)rune.Value);
            }

            IntPtr subset = hb_subset_or_fail(face.Handle, input);
            if (subset == IntPtr.Zero)
            {
                throw new InvalidDataException("The font could not be subset.");
            }

            IntPtr data = hb_face_reference_blob(subset);
            try
            {
                IntPtr bytes = hb_blob_get_data(data, out uint length);
                byte[] font = new byte[length];
                Marshal.Copy(bytes, font, 0, (int)length);
                return font;
            }
            finally
            {
                hb_blob_destroy(data);
                hb_face_destroy(subset);
            }
        }
        finally
        {
            hb_subset_input_destroy(input);
        }
    }

    /// <summary>The text composed (NFC); a lone surrogate, which composition refuses, is read as U+FFFD.</summary>
    private static string Composed(string text)
    {
        var valid = new StringBuilder(text.Length);
        Span<char> units = stackalloc char[2];
        foreach (Rune rune in text.EnumerateRunes())
        {
            valid.Append(units[..rune.EncodeToUtf16(units)]);
        }

        return valid.ToString().Normalize(NormalizationForm.FormC);
    }

    [LibraryImport(Library)]
    private static partial IntPtr hb_subset_input_create_or_fail();

    [LibraryImport(Library)]
    private static partial void hb_subset_input_destroy(IntPtr input);

    [LibraryImport(Library)]
    private static partial IntPtr hb_subset_input_unicode_set(IntPtr input);

    [LibraryImport(Library)]
    private static partial void hb_set_add(IntPtr set, uint codepoint);

    [LibraryImport(Library)]
    private static partial IntPtr hb_subset_or_fail(IntPtr face, IntPtr input);

    [LibraryImport(Library)]
    private static partial IntPtr hb_face_reference_blob(IntPtr face);

    [LibraryImport(Library)]
    private static partial IntPtr hb_blob_get_data(IntPtr blob, out uint length);

    [LibraryImport(Library)]
    private static partial void hb_blob_destroy(IntPtr blob);

    [LibraryImport(Library)]
    private static partial void hb_face_destroy(IntPtr face);
}
