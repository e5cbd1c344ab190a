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

    /// <summary>
    /// Rasterises, off the main thread, the faces the landing screen draws first at this canvas scale (the title in
    /// bold, the caption in regular): the first face also loads the rasteriser, the costliest step before the first frame.
    /// </summary>
    public static Task WarmUpAsync(float canvasScale) => Task.Run(() =>
    {
        Bold.GetFace((int)MathF.Round(TypeScale.Title * canvasScale));
        Regular.GetFace((int)MathF.Round(TypeScale.Caption * canvasScale));
    });
}
