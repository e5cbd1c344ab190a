using System.Collections.Concurrent;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The app's SVG pictures, rasterised once per name and width and shared. Sizes are in pixels at the reference
/// resolution; pictures are rasterised a little larger than shown so they stay sharp on high-density screens.
/// </summary>
internal static class Pictures
{
    private static readonly ConcurrentDictionary<(string Name, int Width), Texture> _cache = new();

    private static readonly Lazy<Texture> _white = new(() =>
    {
        var texture = new Texture(1, 1);
        texture.Fill(Color4.White);
        texture.Apply();
        return texture;
    });

    /// <summary>One white pixel, for surfaces that are only a colour but must be a texture (raw images).</summary>
    public static Texture White => _white.Value;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Pictures");

    public static Texture Get(string name, int width) =>
        _cache.GetOrAdd((name, width), static key => SvgRasterizer.Rasterize(Path.Combine(Folder, key.Name + ".svg"), key.Width));

    /// <summary>Parses one picture off the main thread so the first scene that needs the SVG machinery does not wait for it.</summary>
    public static Task WarmUpAsync() => Task.Run(() => Get("logo", 512));
}
