using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// The framed photo's block of a picture: a third of each side from a third in, in whole pixels. The shot cuts it
/// out, and the live view shows the same block, so the preview holds exactly what the photo will.
/// </summary>
internal static class PhotoCrop
{
    /// <summary>The block of a picture of <paramref name="width"/> × <paramref name="height"/>, sides truncated (rows counted from the bottom).</summary>
    public static Rect Block(int width, int height)
    {
        float w = width * PageCamera.CropFraction;
        float h = height * PageCamera.CropFraction;
        return new Rect((int)w, (int)h, (int)w, (int)h);
    }

    /// <summary>The block as the part of the texture to show, in 0–1 units; the whole texture for an empty picture.</summary>
    public static Rect Uv(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return Rect.Unit;
        }

        Rect block = Block(width, height);
        return new Rect(block.X / width, block.Y / height, block.Width / width, block.Height / height);
    }
}
