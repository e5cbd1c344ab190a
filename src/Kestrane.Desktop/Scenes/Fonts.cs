using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes;

/// <summary>The shipped fonts; the regular face is also the default every label falls back to.</summary>
internal static class Fonts
{
    private static readonly Lazy<Font> _regular = new(() =>
    {
        Font regular = Font.FromFile(Path.Combine(Folder, "DejaVuSans.ttf"));
        regular.Bold = Bold; // rich-text <b> runs use it
        return regular;
    });
    private static readonly Lazy<Font> _bold = new(() => Font.FromFile(Path.Combine(Folder, "DejaVuSans-Bold.ttf")));

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public static Font Regular => _regular.Value;

    public static Font Bold => _bold.Value;
}
