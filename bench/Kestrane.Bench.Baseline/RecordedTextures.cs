/*
 * Uploads a recorded frame's pixels as GPU textures in the frame's own order, so a draw call's
 * texture index also picks its handle; needs an open window, and the caller passes the array back
 * to be unloaded before that closes.
 */
using Kestrane.Bench.Measuring;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Bench.Baseline;

/// <summary>The textures of a recorded frame on the GPU, set up as the app's drawing layer sets up its own.</summary>
internal static class RecordedTextures
{
    public static unsafe Texture2D[] Load(RecordedFrame frame)
    {
        var textures = new Texture2D[frame.Textures.Count];
        for (int i = 0; i < textures.Length; i++)
        {
            (int w, int h, byte[] pixels) = frame.Textures[i];
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // The pixels need pinning only for this call, which copies them to the GPU.
                textures[i] = RL.LoadTextureFromImage(image);
            }

            RL.SetTextureWrap(textures[i], TextureWrap.Clamp);
            RL.SetTextureFilter(textures[i], Filter(frame, i));
        }

        return textures;
    }

    /// <summary>
    /// A texture past the end of the smooth list counts as smooth: with two entries, index 2 gives
    /// bilinear without reading the list.
    /// </summary>
    public static TextureFilter Filter(RecordedFrame frame, int texture) =>
        texture >= frame.SmoothTextures.Count || frame.SmoothTextures[texture] ? TextureFilter.Bilinear : TextureFilter.Point;

    public static void Unload(Texture2D[] textures)
    {
        foreach (Texture2D t in textures)
        {
            RL.UnloadTexture(t);
        }
    }
}
