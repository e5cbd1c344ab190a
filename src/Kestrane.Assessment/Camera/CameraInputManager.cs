using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using ViewCamera = Kestrane.Engine.Rendering.Camera;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// Starts the back camera and shows its feed upright. With a frame (the page's viewfinder) the object that shows
/// the feed is a 1×1 rectangle centred in it, and only the framed photo's block of the feed is shown, as large as
/// fits the frame whole, so the preview holds exactly what the photo will at any window shape. Without one the
/// object is taken as one unit of the main camera's view and the whole feed covers that view (see
/// <see cref="MainCameraFollowsCanvas"/>). The feed's rotation and mirroring go into the record, so the photo can
/// later be shown the same way.
/// </summary>
public sealed class CameraInputManager : Component
{
    private CameraFeed? _camTexture;
    private SceneObject? _backgroundQuad;

    /// <summary>This component's world rotation when the last feed started; the feed's turn is applied after it.</summary>
    public Quaternion baseRotation = Quaternion.Identity;

    /// <summary>The viewfinder: the shown object's parent, which the photo's block fits whole; none to cover the view.</summary>
    internal RectTransform? _frame;

    /// <summary>The camera list; the platform's, unless a test lists its own devices.</summary>
    internal Func<IReadOnlyList<CameraDevice>> ListDevices { get; set; } = () => Services.Get<CameraService>().GetDevices();

    /// <summary>
    /// Sets the camera up for <paramref name="quad"/>. <paramref name="webcamtex"/> is the caller's feed; it is
    /// replaced by a new feed for every back-facing device, in the platform's order, so the last one is used. A
    /// feed that is replaced is no longer anyone's, so it is disposed here (which stops it) instead of being left
    /// running with its device open.
    /// </summary>
    public void Init(SceneObject quad, ref CameraFeed? webcamtex)
    {
        _backgroundQuad = quad;
        IReadOnlyList<CameraDevice> devices = ListDevices();
        if (devices.Count == 0)
        {
            Log.Info("No camera");
            return;
        }

        (int screenWidth, int screenHeight) = ScreenSize();
        CameraService cameras = Services.Get<CameraService>();
        for (int i = 0; i < devices.Count; i++)
        {
            CameraDevice device = devices[i];
            Log.Info(device.Name + " " + (device.IsFrontFacing ? "True" : "False") + " ");
            if (!device.IsFrontFacing)
            {
                // A portrait screen asks for a landscape sensor frame: the feed is turned on its side to show.
                Replace(ref webcamtex, cameras.CreateFeed(device.Name, screenHeight, screenWidth));
            }
        }

        if (webcamtex is null)
        {
            Log.Info("Unable to find cam");
            return;
        }

        baseRotation = WorldRotation();
        webcamtex.Play();
        _camTexture = webcamtex;
        CalculateBackgroundQuad();
    }

    /// <summary>Stops and disposes <paramref name="feed"/>, which frees its device, and forgets it.</summary>
    public void Release(ref CameraFeed? feed)
    {
        if (ReferenceEquals(feed, _camTexture))
        {
            _camTexture = null;
        }

        feed?.Dispose();
        feed = null;
    }

    /// <summary>Whether <paramref name="texture"/> is the picture of the feed in use, not a still.</summary>
    internal bool IsFeedTexture(Texture texture) => _camTexture is not null && ReferenceEquals(_camTexture.Texture, texture);

    protected override void OnDestroyed() => _camTexture = null;

    /// <summary>The window's drawable size in pixels; zero when no renderer is running.</summary>
    private static (int Width, int Height) ScreenSize()
    {
        IRenderBackend? backend = Services.Find<RenderSystem>()?.Backend;
        return backend is null ? (0, 0) : (backend.SurfaceWidth, backend.SurfaceHeight);
    }

    private void Replace(ref CameraFeed? held, CameraFeed feed)
    {
        CameraFeed? old = held;
        held = feed;
        if (old is null || ReferenceEquals(old, feed))
        {
            return;
        }

        // Stryker disable once Boolean,Block : the set-up that replaces the feed always ends by making its last new feed the one in use
        if (ReferenceEquals(old, _camTexture))
        {
            _camTexture = null;
        }

        old.Dispose();
    }

    private Quaternion WorldRotation() =>
        Matrix4x4.Decompose(Transform.LocalToWorld, out _, out Quaternion rotation, out _) ? Quaternion.Normalize(rotation) : Quaternion.Identity;

    private void CalculateBackgroundQuad()
    {
        CameraFeed feed = _camTexture!;
        (int screenWidth, int screenHeight) = ScreenSize();
        int angle = feed.RotationAngle;
        bool mirrored = feed.IsVerticallyMirrored;
        Database.photoRot = angle;
        Database.photoYMirrored = mirrored;

        Transform quad = _backgroundQuad!.Transform;
        quad.LocalRotation = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        if (_frame is not null)
        {
            ShowPhotoBlock(quad, feed, angle, mirrored);
            return;
        }

        ViewCamera? main = ViewCamera.FindMain(Runtime);
        if (main is null || screenWidth <= 0 || screenHeight <= 0)
        {
            Log.Warning("[Camera] No main camera or no screen: the camera picture keeps its size.");
            return;
        }

        quad.LocalScale = CoverScale(screenWidth, screenHeight, 2f * main.OrthographicSize, angle, feed.Width, feed.Height, mirrored);
    }

    /// <summary>
    /// Shows only the photo's block of the feed, keeping its aspect, as large as fits the frame whole: wider than
    /// the frame relatively, it spans the frame's width, else its height.
    /// </summary>
    private void ShowPhotoBlock(Transform quad, CameraFeed feed, int angle, bool mirrored)
    {
        if (_backgroundQuad!.GetComponent<RawImage>() is { } screen)
        {
            screen.UvRect = PhotoCrop.Uv(feed.Width, feed.Height);
        }

        Rect block = PhotoCrop.Block(feed.Width, feed.Height);
        Vector2 frame = _frame!.Size;
        if (block.Width <= 0f || block.Height <= 0f || frame.X <= 0f || frame.Y <= 0f)
        {
            Log.Warning("[Camera] The feed or the viewfinder is empty: the camera picture keeps its size.");
            return;
        }

        bool upright = angle is 0 or 180;
        float a = upright ? block.Width / block.Height : block.Height / block.Width;
        Vector2 shown = frame.X / frame.Y > a ? new Vector2(frame.Y * a, frame.Y) : new Vector2(frame.X, frame.X / a);
        quad.LocalScale = Oriented(shown, upright, mirrored);
    }

    /// <summary>
    /// The scale that keeps the feed's aspect and covers the view: it spans the width and overflows top and bottom
    /// when the screen is relatively wider than the picture, else spans the height.
    /// </summary>
    private static Vector3 CoverScale(int screenWidth, int screenHeight, float h, int angle, int feedWidth, int feedHeight, bool mirrored)
    {
        float s = (float)screenWidth / screenHeight;
        bool upright = angle is 0 or 180;
        float a = upright ? (float)feedWidth / feedHeight : (float)feedHeight / feedWidth;

        // Stryker disable once Equality : at equal ratios both sides give the same size
        Vector2 shown = s > a ? new Vector2(h * s, h * s / a) : new Vector2(h * a, h);
        return Oriented(shown, upright, mirrored);
    }

    /// <summary>
    /// The local scale that shows the picture upright at <paramref name="shown"/> (width, height) on screen: a
    /// quarter-turned feed's x axis lies along the screen's height, and the signs make turn plus flip upright.
    /// </summary>
    private static Vector3 Oriented(Vector2 shown, bool upright, bool mirrored) =>
        upright
            ? WithRowSign(new Vector3(shown.X, shown.Y, 1f), mirrored ? -1f : 1f)
            : WithRowSign(new Vector3(-shown.Y, shown.X, 1f), mirrored ? 1f : -1f);

    // Stryker disable once Arithmetic : the sign is 1 or -1, so dividing by it is multiplying by it
    private static Vector3 WithRowSign(Vector3 scale, float sign) => scale with { Y = scale.Y * sign };
}
