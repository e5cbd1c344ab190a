namespace Kestrane.Engine.Rendering;

/// <summary>
/// A backend without a window: a fixed surface size, and counts of what was drawn, so renderer and interface
/// logic are testable anywhere. Read-backs give transparent pixels.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public HeadlessRenderBackend(int width, int height, float dpiScale = 1f)
    {
        SurfaceWidth = width;
        SurfaceHeight = height;
        DpiScale = dpiScale;
    }

    public int SurfaceWidth { get; set; }

    public int SurfaceHeight { get; set; }

    public float DpiScale { get; set; }

    public int TriangleCount { get; private set; }

    public int TargetCount { get; private set; }

    public RenderTexture? CurrentTarget { get; private set; }

    public Color4 LastClear { get; private set; }

    /// <summary>The clip in force now (null: none).</summary>
    public Rect? Clip { get; private set; }

    /// <summary>Times a clip was set, lifted or changed, for tests that check masks reach the backend.</summary>
    public int ClipChanges { get; private set; }

    /// <summary>Zeroes the counters (call between frames to see one frame's work).</summary>
    public void ResetCounters()
    {
        TriangleCount = 0;
        TargetCount = 0;
    }

    public void BeginTarget(RenderTexture? target)
    {
        CurrentTarget = target;
        TargetCount++;
    }

    public void Clear(Color4 color) => LastClear = color;

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture) => TriangleCount += vertices.Length / 3;

    public void SetClip(Rect? pixels)
    {
        Clip = pixels;
        ClipChanges++;
    }

    public void EndTarget()
    {
        CurrentTarget = null;
        Clip = null;
    }

    public void ReadPixels(RenderTexture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        destination.Resize(source.Width, source.Height);
        destination.Fill(Color4.Clear);
        destination.Apply();
    }

    public Texture CaptureSurface() => new(SurfaceWidth, SurfaceHeight);
}
