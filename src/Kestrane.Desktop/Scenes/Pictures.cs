using System.Collections.Concurrent;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The app's SVG pictures, rasterised once per name and width and shared. Sizes are in pixels at the reference
/// resolution; pictures are rasterised a little larger than shown so they stay sharp on high-density screens. Nothing
/// reads a picture's pixels once it is drawn, so only its GPU copy stays after the first draw.
/// </summary>
internal static class Pictures
{
    // Lazy values: a picture asked for on two threads at once is made once, and the second caller waits for it.
    private static readonly ConcurrentDictionary<(string Name, int Width), Lazy<Texture>> cache = new();

    private static readonly Lazy<Texture> white = new(() =>
    {
        var texture = new Texture(1, 1);
        texture.Fill(Color4.White);
        texture.Apply();
        return texture;
    });

    /// <summary>One white pixel, for surfaces that are only a colour but must be a texture (raw images).</summary>
    public static Texture White => white.Value;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Pictures");

    /// <summary>
    /// The picture at this width. A raster shipped beside the SVG as "name.width.png" is used as it is: the first
    /// screens use one, because the first SVG parse costs more than the whole first frame.
    /// </summary>
    public static Texture Get(string name, int width) =>
        cache.GetOrAdd((name, width), static key => new Lazy<Texture>(() => Load(key.Name, key.Width))).Value;

    /// <summary>True when the picture at this width is made (so <see cref="Get"/> returns it at once).</summary>
    public static bool IsMade(string name, int width) =>
        cache.TryGetValue((name, width), out Lazy<Texture>? picture) && picture.IsValueCreated;

    /// <summary>
    /// Makes the first screens' logo and parses one SVG off the main thread, so neither the first frame nor the first
    /// page that needs the SVG machinery waits for them.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() =>
    {
        Get("logo", 512);
        Get("icon-check-white", 64);
    });

    private static Texture Load(string name, int width)
    {
        string raster = Path.Combine(Folder, $"{name}.{width}.png");
        Texture picture = File.Exists(raster)
            ? TextureCodec.Decode(File.ReadAllBytes(raster))
            : SvgRasterizer.Rasterize(Path.Combine(Folder, name + ".svg"), width);
        picture.ReleasePixelsOnUpload = true;
        return picture;
    }
}
