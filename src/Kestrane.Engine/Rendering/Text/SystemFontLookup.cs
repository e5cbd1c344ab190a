using System.Runtime.InteropServices;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// Which installed font covers a character, asked of fontconfig, the library desktop Linux finds its fonts with
/// (the PDF and raster library here is built without it). Its configuration and font cache are loaded on the first
/// question, not at start-up, and kept until disposal; without the library every answer is "none". Thread-safe.
/// </summary>
internal sealed partial class SystemFontLookup : IDisposable
{
    private const string Library = "libfontconfig.so.1";

    // fontconfig's values: FcMatchPattern, FcResultMatch, FC_WEIGHT_REGULAR and FC_WEIGHT_BOLD.
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;
    private const int WeightRegular = 80;
    private const int WeightBold = 200;

    private readonly object _gate = new();
    private IntPtr _config;
    private bool _unavailable;

    /// <summary>The font fontconfig ranks first for <paramref name="codepoint"/> among those that have it, or null when none does.</summary>
    public FontFile? Covering(int codepoint, bool bold)
    {
        lock (_gate)
        {
            if (!Load())
            {
                return null;
            }

            IntPtr pattern = FcPatternCreate();
            IntPtr wanted = FcCharSetCreate();
            IntPtr match = IntPtr.Zero;
            try
            {
                // The character set outranks the family in fontconfig's order, so the best match has the character
                // whenever an installed font does; the weight then picks a bold face where one exists.
                FcCharSetAddChar(wanted, (uint)codepoint);
                FcPatternAddCharSet(pattern, "charset", wanted);
                FcPatternAddInteger(pattern, "weight", bold ? WeightBold : WeightRegular);
                FcConfigSubstitute(_config, pattern, MatchPattern);
                FcDefaultSubstitute(pattern);
                match = FcFontMatch(_config, pattern, out int result);
                if (match == IntPtr.Zero || result != ResultMatch
                    || FcPatternGetCharSet(match, "charset", 0, out IntPtr has) != ResultMatch || FcCharSetHasChar(has, (uint)codepoint) == 0
                    || FcPatternGetString(match, "file", 0, out IntPtr file) != ResultMatch)
                {
                    return null;
                }

                int index = FcPatternGetInteger(match, "index", 0, out int i) == ResultMatch ? i : 0;
                return new FontFile(Marshal.PtrToStringUTF8(file)!, index);
            }
            finally
            {
                if (match != IntPtr.Zero)
                {
                    FcPatternDestroy(match);
                }

                FcCharSetDestroy(wanted);
                FcPatternDestroy(pattern);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_config != IntPtr.Zero)
            {
                FcConfigDestroy(_config);
                _config = IntPtr.Zero;
            }

            _unavailable = true;
        }
    }

    private bool Load()
    {
        if (_config != IntPtr.Zero || _unavailable)
        {
            return !_unavailable;
        }

        try
        {
            _config = FcInitLoadConfigAndFonts();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"[Text] {Library} is not installed: letters a font lacks are drawn as its empty boxes.");
        }

        _unavailable = _config == IntPtr.Zero;
        return !_unavailable;
    }

    [LibraryImport(Library)]
    private static partial IntPtr FcInitLoadConfigAndFonts();

    [LibraryImport(Library)]
    private static partial void FcConfigDestroy(IntPtr config);

    [LibraryImport(Library)]
    private static partial IntPtr FcPatternCreate();

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcCharSetCreate();

    [LibraryImport(Library)]
    private static partial void FcCharSetDestroy(IntPtr charSet);

    [LibraryImport(Library)]
    private static partial int FcCharSetAddChar(IntPtr charSet, uint codepoint);

    [LibraryImport(Library)]
    private static partial int FcCharSetHasChar(IntPtr charSet, uint codepoint);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddCharSet(IntPtr pattern, string name, IntPtr charSet);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddInteger(IntPtr pattern, string name, int value);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetCharSet(IntPtr pattern, string name, int n, out IntPtr charSet);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(IntPtr pattern, string name, int n, out IntPtr value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetInteger(IntPtr pattern, string name, int n, out int value);
}
