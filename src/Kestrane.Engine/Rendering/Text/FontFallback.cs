using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Rendering.Text;

/// <summary>
/// The fonts that draw what a shipped font lacks (a CJK name, say): for a character, the font a lookup names (by
/// default the system's fonts, see <see cref="SystemFontLookup"/>), once it is loaded and shown to have the letter.
/// Answers, misses included, are kept per character and weight, and each font file is loaded once, so asking again
/// costs a dictionary look-up and allocates nothing. Nothing is asked until a character is missing. Thread-safe;
/// the fonts it loaded are its own and go with it.
/// </summary>
public sealed class FontFallback : IDisposable
{
    private readonly Func<int, bool, FontFile?> _lookup;
    private readonly SystemFontLookup? _system;
    private readonly Dictionary<(int Codepoint, bool Bold), Font?> _answers = [];
    private readonly Dictionary<FontFile, Font?> _fonts = [];
    private bool _disposed;

    /// <summary>Falls back on the system's fonts.</summary>
    public FontFallback()
    {
        _system = new SystemFontLookup();
        _lookup = _system.Covering;
    }

    /// <param name="lookup">Names a font file for a character (and whether a bold face is wanted), or null for none.</param>
    public FontFallback(Func<int, bool, FontFile?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        _lookup = lookup;
    }

    /// <summary>The file of the font that draws <paramref name="codepoint"/>, or null when no font found has it.</summary>
    public FontFile? FileFor(int codepoint, bool bold) => FontFor(codepoint, bold)?.File;

    /// <summary>The loaded font that draws <paramref name="codepoint"/>, or null when no font found has it.</summary>
    internal Font? FontFor(int codepoint, bool bold)
    {
        lock (_answers)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_answers.TryGetValue((codepoint, bold), out Font? font))
            {
                font = _lookup(codepoint, bold) is { } file ? Load(file) : null;
                // A lookup may name a font whose tables lack the letter after all (or only a bitmap of it).
                font = font is not null && font.Covers(codepoint) ? font : null;
                _answers.Add((codepoint, bold), font);
            }

            return font;
        }
    }

    public void Dispose()
    {
        lock (_answers)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            foreach (Font? font in _fonts.Values)
            {
                font?.Dispose();
            }

            _fonts.Clear();
            _answers.Clear();
            _system?.Dispose();
        }
    }

    private Font? Load(FontFile file)
    {
        if (!_fonts.TryGetValue(file, out Font? font))
        {
            try
            {
                font = Font.FromFile(file.Path, file.Index);
                Log.Info($"[Text] Letters a font lacks are drawn with {file.Path}.");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[Text] The fallback font {file.Path} cannot be read ({e.GetType().Name}): letters it was to draw show as empty boxes.");
            }

            _fonts.Add(file, font);
        }

        return font;
    }
}
