using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using ViewCamera = Kestrane.Engine.Rendering.Camera;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// Starts the back camera and makes its feed fill the screen upright. The object that shows the feed is taken as
/// one unit of the main camera's view: under the assessment canvas it is a 1×1 rectangle centred on the page, and
/// <see cref="MainCameraFollowsCanvas"/> keeps the main camera's orthographic size at half the canvas height, so
/// the scale set here, in canvas units, covers the canvas. The feed's rotation and mirroring go into the record,
/// so the photo can later be shown the same way.
/// </summary>
public sealed class CameraInputManager : Component
{
    private CameraFeed? _camTexture;
    private SceneObject? _backgroundQuad;

    /// <summary>This component's world rotation when the last feed started; the feed's turn is applied after it.</summary>
    public Quaternion baseRotation = Quaternion.Identity;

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

        ViewCamera? main = ViewCamera.FindMain(Runtime);
        if (main is null || screenWidth <= 0 || screenHeight <= 0)
        {
            Log.Warning("[Camera] No main camera or no screen: the camera picture keeps its size.");
            return;
        }

        quad.LocalScale = CoverScale(screenWidth, screenHeight, 2f * main.OrthographicSize, angle, feed.Width, feed.Height, mirrored);
    }

    /// <summary>
    /// The scale that keeps the feed's aspect and covers the view: it spans the width and overflows top and bottom
    /// when the screen is relatively wider than the picture, else spans the height. A quarter-turned feed's x axis
    /// lies along the screen's height, and the signs make turn plus flip show the picture upright.
    /// </summary>
    private static Vector3 CoverScale(int screenWidth, int screenHeight, float h, int angle, int feedWidth, int feedHeight, bool mirrored)
    {
        float s = (float)screenWidth / screenHeight;
        bool upright = angle is 0 or 180;
        float a = upright ? (float)feedWidth / feedHeight : (float)feedHeight / feedWidth;
        float k = s / a;
        if (upright)
        {
            // Stryker disable once Equality : at equal ratios k is 1, so both sides give the same scale
            Vector3 cover = s > a ? new Vector3(h * a * k, h * k, 1f) : new Vector3(h * a, h, 1f);
            return WithRowSign(cover, mirrored ? -1f : 1f);
        }

        // Stryker disable once Equality : at equal ratios k is 1, so both sides give the same scale
        Vector3 turned = s > a ? new Vector3(-(h * k), h * a * k, 1f) : new Vector3(-h, h * a, 1f);
        return WithRowSign(turned, mirrored ? 1f : -1f);
    }

    // Stryker disable once Arithmetic : the sign is 1 or -1, so dividing by it is multiplying by it
    private static Vector3 WithRowSign(Vector3 scale, float sign) => scale with { Y = scale.Y * sign };
}
