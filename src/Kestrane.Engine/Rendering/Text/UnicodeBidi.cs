using System.Runtime.InteropServices;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// The Unicode bidirectional algorithm from the system's ICU (the library .NET's globalisation already loads on
/// Linux): embedding levels of a paragraph, and the visual order of a line's runs. ICU versions its export names
/// ("ubidi_open_72"), so the suffix is found once from the loaded library. Thread-safe (one ICU object, locked).
/// </summary>
internal static unsafe class UnicodeBidi
{
    /// <summary>Paragraph level "first strong letter decides, else left to right" (and the right-to-left twin).</summary>
    public const byte DefaultLeftToRight = 0xFE;
    public const byte DefaultRightToLeft = 0xFF;

    private static readonly object gate = new();
    private static readonly Lazy<Icu> icuLibrary = new(Icu.Load);
    private static IntPtr bidi;

    /// <summary>
    /// Fills <paramref name="levels"/> (one per UTF-16 unit of <paramref name="paragraph"/>) and returns the
    /// paragraph's own level (0 left to right, 1 right to left).
    /// </summary>
    public static byte Levels(ReadOnlySpan<char> paragraph, byte paragraphLevel, Span<byte> levels)
    {
        Icu icu = icuLibrary.Value;
        lock (gate)
        {
            if (bidi == IntPtr.Zero)
            {
                bidi = icu.Open();
            }

            int error = 0;
            fixed (char* text = paragraph)
            {
                icu.SetPara(bidi, text, paragraph.Length, paragraphLevel, null, &error);
                Check(error, "ubidi_setPara");
                byte* result = icu.GetLevels(bidi, &error);
                Check(error, "ubidi_getLevels");
                new ReadOnlySpan<byte>(result, paragraph.Length).CopyTo(levels);
                return icu.GetParaLevel(bidi);
            }
        }
    }

    /// <summary>The visual order of items with these levels: <paramref name="visualToLogical"/>[v] is the item shown v-th from the left.</summary>
    public static void VisualOrder(ReadOnlySpan<byte> levels, Span<int> visualToLogical)
    {
        fixed (byte* l = levels)
        fixed (int* map = visualToLogical)
        {
            icuLibrary.Value.ReorderVisual(l, levels.Length, map);
        }
    }

    private static void Check(int error, string call)
    {
        // ICU: negative codes are warnings, zero is success.
        if (error > 0)
        {
            throw new InvalidOperationException($"ICU {call} failed with error {error}.");
        }
    }

    private sealed class Icu
    {
        public required delegate* unmanaged<int*, IntPtr> OpenRaw { get; init; }

        public required delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void> SetPara { get; init; }

        public required delegate* unmanaged<IntPtr, int*, byte*> GetLevels { get; init; }

        public required delegate* unmanaged<IntPtr, byte> GetParaLevel { get; init; }

        public required delegate* unmanaged<byte*, int, int*, void> ReorderVisual { get; init; }

        public IntPtr Open()
        {
            int error = 0;
            IntPtr bidi = OpenRaw(&error);
            Check(error, "ubidi_open");
            return bidi;
        }

        public static Icu Load()
        {
            (IntPtr library, string suffix) = Find();
            IntPtr Export(string name) => NativeLibrary.GetExport(library, name + suffix);
            return new Icu
            {
                OpenRaw = (delegate* unmanaged<int*, IntPtr>)Export("ubidi_open"),
                SetPara = (delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void>)Export("ubidi_setPara"),
                GetLevels = (delegate* unmanaged<IntPtr, int*, byte*>)Export("ubidi_getLevels"),
                GetParaLevel = (delegate* unmanaged<IntPtr, byte>)Export("ubidi_getParaLevel"),
                ReorderVisual = (delegate* unmanaged<byte*, int, int*, void>)Export("ubidi_reorderVisual"),
            };
        }

        /// <summary>The ICU common library the process already has mapped (else the newest on the loader's path), and its export suffix.</summary>
        private static (IntPtr Library, string Suffix) Find()
        {
            // Makes .NET load its ICU if it has not yet (a culture-aware comparison needs it).
            _ = string.Compare("a", "b", StringComparison.CurrentCulture);
            var candidates = new List<string>();
            try
            {
                foreach (string line in File.ReadLines("/proc/self/maps"))
                {
                    int at = line.IndexOf('/', StringComparison.Ordinal);
                    if (at >= 0 && line.Contains("libicuuc.so.", StringComparison.Ordinal) && !candidates.Contains(line[at..]))
                    {
                        candidates.Add(line[at..]);
                    }
                }
            }
            catch (IOException)
            {
                // No /proc: fall through to the loader's own search.
            }

            for (int version = 90; version >= 50; version--)
            {
                candidates.Add($"libicuuc.so.{version}");
            }

            foreach (string candidate in candidates)
            {
                if (!NativeLibrary.TryLoad(candidate, out IntPtr library))
                {
                    continue;
                }

                if (NativeLibrary.TryGetExport(library, "ubidi_open", out _))
                {
                    return (library, string.Empty);
                }

                string name = Path.GetFileName(candidate);
                string major = name["libicuuc.so.".Length..].Split('.')[0];
                if (NativeLibrary.TryGetExport(library, "ubidi_open_" + major, out _))
                {
                    return (library, "_" + major);
                }
            }

            throw new DllNotFoundException("The system ICU library (libicuuc) was not found; install the libicu package.");
        }
    }
}
