namespace Kestrane.Engine.Rendering;

/// <summary>
/// The drawing layer under the renderer: the only place that talks to the graphics library, so the scene,
/// layout and event logic run headless with <see cref="HeadlessRenderBackend"/>. Coordinates are target pixels,
/// origin bottom-left, y up. Draw calls happen only between <see cref="BeginTarget"/> and <see cref="EndTarget"/>.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Drawable size of the window in pixels (physical pixels on a high-DPI screen).</summary>
    int SurfaceWidth { get; }

    int SurfaceHeight { get; }

    /// <summary>Physical pixels per logical window unit (1 on ordinary screens).</summary>
    float DpiScale { get; }

    /// <summary>Starts drawing into <paramref name="target"/>, or into the window when it is null.</summary>
    void BeginTarget(RenderTexture? target);

    void Clear(Color4 color);

    /// <summary>Draws <paramref name="vertices"/> as a list of triangles (three per triangle).</summary>
    void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture);

    /// <summary>
    /// Limits drawing to <paramref name="pixels"/> (target pixels, origin bottom-left, whole pixels), or lifts the
    /// limit when null. <see cref="EndTarget"/> lifts it too.
    /// </summary>
    void SetClip(Rect? pixels);

    void EndTarget();

    /// <summary>Copies the whole of <paramref name="source"/> into <paramref name="destination"/>, resized to fit.</summary>
    void ReadPixels(RenderTexture source, Texture destination);

    /// <summary>
    /// Makes or refreshes the GPU copy of <paramref name="texture"/> now rather than at its next draw, so its upload
    /// can go in a frame of its own; a backend without GPU copies has nothing to do.
    /// </summary>
    void Upload(Texture texture)
    {
    }

    /// <summary>The window's last finished picture, row 0 at the bottom.</summary>
    Texture CaptureSurface();
}
