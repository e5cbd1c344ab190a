using SkiaSharp;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// A TrueType font. Text stays crisp at every size and scale because each pixel size drawn gets its own face
/// (<see cref="GetFace"/>) whose glyphs are rasterised at that size, by glyph id as the shaper asks for them, and
/// cached; nothing is scaled. Every script the font file covers is drawn, shaped by HarfBuzz; characters it lacks are
/// drawn with the font its <see cref="Fallback"/> finds for them, at the same size.
/// </summary>
public sealed class Font : IDisposable
{
    public const int MaxPixelSize = 512;

    private readonly Dictionary<int, FontFace> _faces = [];
    private readonly SKTypeface _typeface;
    private readonly TextShaper _shaper;
    private bool _disposed;

    private Font(SKTypeface typeface, TextShaper shaper, FontFile file)
    {
        _typeface = typeface;
        _shaper = shaper;
        File = file;
        Name = Path.GetFileNameWithoutExtension(file.Path);
        IsBold = typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;
    }

    public string Name { get; }

    public FontFile File { get; }

    /// <summary>Whether the font is a bold weight (a fallback for it is then asked for in bold).</summary>
    public bool IsBold { get; }

    /// <summary>The bold companion of this font, for labels' <c>&lt;b&gt;</c> text; not owned (dispose it yourself).</summary>
    public Font? Bold { get; set; }

    /// <summary>Where characters this font lacks are drawn from; not owned (null: they show the font's empty box).</summary>
    public FontFallback? Fallback { get; set; }

    /// <param name="path">A TrueType or OpenType font file, or a collection of them.</param>
    /// <param name="index">Which font of a collection (.ttc); 0 for a single font.</param>
    public static Font FromFile(string path, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!System.IO.File.Exists(path))
        {
            throw new FileNotFoundException($"Font file '{path}' was not found: are the Assets/Fonts copied next to the app?", path);
        }

        SKTypeface typeface = SKTypeface.FromFile(path, index)
            ?? throw new InvalidDataException($"'{path}' is not a font file the rasteriser can read.");
        return new Font(typeface, new TextShaper(path, index), new FontFile(path, index));
    }

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    internal bool Covers(int codepoint) => _shaper.Covers(codepoint);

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
                face = new FontFace(this, _typeface, _shaper, pixelSize);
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
