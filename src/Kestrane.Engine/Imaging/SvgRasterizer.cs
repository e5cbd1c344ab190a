using Kestrane.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Kestrane.Engine.Imaging;

/// <summary>
/// Turns SVG pictures into textures at the pixel size they will be drawn, so they stay sharp at every scale.
/// The first parse loads the SVG machinery (a few hundred ms); later ones take milliseconds. Safe off the main thread.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Rasterises <paramref name="path"/> to <paramref name="width"/> pixels wide, keeping its aspect ratio.</summary>
    public static Texture Rasterize(string path, int width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        using var svg = new SKSvg();
        SKPicture picture = svg.Load(path) ?? throw new InvalidDataException($"'{Path.GetFileName(path)}' is not an SVG picture the renderer can read.");
        SKRect bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException($"'{Path.GetFileName(path)}' has no size (its viewBox is empty).");
        }

        float scale = width / bounds.Width;
        int height = Math.Max(1, (int)MathF.Round(bounds.Height * scale));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using SKSurface surface = SKSurface.Create(info);
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var texture = new Texture(width, height);
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] rows = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* target = rows)
            {
                surface.ReadPixels(straight, (nint)target, width * 4, 0, 0);
            }
        }

        // Skia's rows run top-down; texture rows run bottom-up.
        int stride = width * 4;
        Span<byte> pixels = texture.Pixels;
        for (int row = 0; row < height; row++)
        {
            rows.AsSpan(row * stride, stride).CopyTo(pixels.Slice((height - 1 - row) * stride, stride));
        }

        // Stryker disable once Statement : a new texture has no GPU copy yet, so its first draw uploads it whatever its version
        texture.Apply();
        return texture;
    }
}
