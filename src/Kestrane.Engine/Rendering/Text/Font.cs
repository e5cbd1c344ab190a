using SkiaSharp;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// A TrueType font. Text stays crisp at every size and scale because each pixel size drawn gets its own face
/// (<see cref="GetFace"/>) whose glyphs are rasterised at that size, by glyph id as the shaper asks for them, and
/// cached; nothing is scaled. Every script the font file covers is drawn, shaped by HarfBuzz.
/// </summary>
public sealed class Font : IDisposable
{
    public const int MaxPixelSize = 512;

    private readonly Dictionary<int, FontFace> _faces = [];
    private readonly SKTypeface _typeface;
    private readonly TextShaper _shaper;
    private bool _disposed;

    private Font(SKTypeface typeface, TextShaper shaper, string name)
    {
        _typeface = typeface;
        _shaper = shaper;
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
        return new Font(typeface, new TextShaper(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The face at <paramref name="pixelSize"/> pixels per em, made on first request (its glyphs are rasterised as layouts ask for them). Safe from any thread.</summary>
    public FontFace GetFace(int pixelSize)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);

        // Uncontended in the app (the main thread asks); faces may also be warmed elsewhere, and tests share fonts.
        lock (_faces)
        {
            if (!_faces.TryGetValue(pixelSize, out FontFace? face))
            {
                face = new FontFace(_typeface, _shaper, pixelSize);
                _faces.Add(pixelSize, face);
            }

            return face;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (FontFace face in _faces.Values)
        {
            face.Dispose();
        }

        _faces.Clear();
        _shaper.Dispose();
        _typeface.Dispose();
    }
}
