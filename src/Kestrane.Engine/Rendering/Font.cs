using SkiaSharp;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// A TrueType font. Text stays crisp at every size and scale because each pixel size drawn gets its own
/// glyph atlas, rasterised at that size (<see cref="GetFace"/>), made once and cached; nothing is scaled.
/// Covers U+0020–U+017F (Latin-1 and Latin Extended-A) and the typographic marks of <see cref="ExtraCodepoints"/>;
/// other characters draw as '?'.
/// </summary>
public sealed class Font : IDisposable
{
    public const int FirstCodepoint = 0x20;
    public const int LastCodepoint = 0x17F;

    /// <summary>Typographic quotes and apostrophe, dashes, the ellipsis and the euro sign: common in typed names and texts.</summary>
    public const string ExtraCodepoints = "\u2018\u2019\u201C\u201D\u2013\u2014\u2026\u20AC";
    public const int MaxPixelSize = 512;

    private readonly Dictionary<int, FontFace> _faces = [];
    private readonly SKTypeface _typeface;

    private Font(SKTypeface typeface, string name)
    {
        _typeface = typeface;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The bold companion of this font, for labels' <c>&lt;b&gt;</c> text; not owned (dispose it yourself).</summary>
    public Font? Bold { get; set; }

    public static Font FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font file '{path}' was not found: are the Assets/Fonts copied next to the app?", path);
        }

        SKTypeface typeface = SKTypeface.FromFile(path)
            ?? throw new InvalidDataException($"'{path}' is not a font file the rasteriser can read.");
        return new Font(typeface, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The glyphs at <paramref name="pixelSize"/> pixels per em, rasterised on first request. Safe from any thread.</summary>
    public FontFace GetFace(int pixelSize)
    {
        ObjectDisposedException.ThrowIf(_faces is null, this);
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);

        // Uncontended in the app (the main thread asks); faces may also be warmed elsewhere, and tests share fonts.
        lock (_faces)
        {
            if (!_faces.TryGetValue(pixelSize, out FontFace? face))
            {
                face = new FontFace(_typeface, pixelSize);
                _faces.Add(pixelSize, face);
            }

            return face;
        }
    }

    public void Dispose()
    {
        foreach (FontFace face in _faces.Values)
        {
            face.Dispose();
        }

        _faces.Clear();
        _typeface.Dispose();
    }
}
