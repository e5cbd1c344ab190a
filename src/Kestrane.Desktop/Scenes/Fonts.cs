using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The shipped fonts; the regular face is also the default every label falls back to. Letters they lack (a CJK
/// name, say) are drawn from a system font that has them, found when such a letter is first laid out.
/// </summary>
internal static class Fonts
{
    private static readonly Lazy<FontFallback> fallback = new(() => new FontFallback());
    private static readonly Lazy<Font> regular = new(() =>
    {
        Font regular = Font.FromFile(RegularFile);
        regular.Bold = Bold; // rich-text <b> runs use it
        regular.Fallback = Fallback;
        return regular;
    });
    private static readonly Lazy<Font> bold = new(() =>
    {
        Font bold = Font.FromFile(BoldFile);
        bold.Fallback = Fallback;
        return bold;
    });

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public static string RegularFile => Path.Combine(Folder, "DejaVuSans.ttf");

    public static string BoldFile => Path.Combine(Folder, "DejaVuSans-Bold.ttf");

    public static Font Regular => regular.Value;

    public static Font Bold => bold.Value;

    /// <summary>The system fonts both shipped fonts (and the report's document text) take missing letters from.</summary>
    public static FontFallback Fallback => fallback.Value;

    /// <summary>
    /// Prepares, off the main thread, the faces the landing screen draws first at this canvas scale (the title in
    /// bold, the caption in regular) with the printable ASCII glyphs: the first face also loads the rasteriser and
    /// the shaper, the costliest steps before the first frame. Other glyphs are rasterised when first laid out.
    /// </summary>
    public static Task WarmUpAsync(float canvasScale) => Task.Run(() =>
    {
        string ascii = new([.. Enumerable.Range(0x21, 0x7E - 0x21 + 1).Select(c => (char)c)]);
        Bold.GetFace((int)MathF.Round(TypeScale.Title * canvasScale)).Prepare(ascii);
        Regular.GetFace((int)MathF.Round(TypeScale.Caption * canvasScale)).Prepare(ascii);
    });
}
