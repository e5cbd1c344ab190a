using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// The cameras: real devices through FlashCap, then the virtual back camera of <see cref="CameraSettings"/>, which
/// lets the app run where no camera is connected. The host constructs it and adds it to the runtime
/// (<see cref="Runtime.AddSystem"/>): in the input phase of every frame it copies the newest frame of each playing
/// feed into that feed's texture. Main thread only.
/// </summary>
public sealed class CameraService : IFrameSystem, IDisposable
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    private readonly ICameraBackend _backend;
    private readonly string _baseFolder;
    private readonly Func<CameraPicture> _builtInPicture;
    private readonly List<CameraFeed> _playing = [];
    private readonly CameraLayout _virtualLayout;
    private CameraPicture? _virtualPicture;
    private bool _ownsVirtualPicture;

    /// <param name="mainThread">Where frames and failures from capture threads are handed over.</param>
    /// <param name="settings">The virtual camera and listing rules; defaults when null.</param>
    /// <param name="baseFolder">Where a relative picture file path starts; the app's folder when null.</param>
    /// <param name="builtInPicture">
    /// Makes the host's own picture, shown for <see cref="CameraPictureSource.BuiltIn"/> and in place of a picture file
    /// that cannot be read; called at most once, on first use, and the service disposes what it makes. Without it
    /// that picture is a plain grey frame.
    /// </param>
    public CameraService(MainThreadQueue mainThread, CameraSettings? settings = null, string? baseFolder = null, Func<CameraPicture>? builtInPicture = null)
        : this(mainThread, settings, new FlashCapCameraBackend(), baseFolder, builtInPicture)
    {
    }

    internal CameraService(MainThreadQueue mainThread, CameraSettings? settings, ICameraBackend backend, string? baseFolder, Func<CameraPicture>? builtInPicture = null)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        MainThread = mainThread;
        Settings = settings ?? new CameraSettings();
        _backend = backend;
        _baseFolder = baseFolder ?? AppContext.BaseDirectory;
        _builtInPicture = builtInPicture ?? PlainGrey;
        _virtualLayout = CheckedLayout(Settings);
    }

    public CameraSettings Settings { get; }

    /// <summary>
    /// What the virtual camera shows; by default made from the settings on first use (a picture file that cannot be
    /// read is logged and replaced by the built-in picture). Set it to show something else, such as a fixed test
    /// pattern; the caller keeps owning a picture it sets. Feeds created afterwards use it.
    /// </summary>
    public CameraPicture VirtualPicture
    {
        get => _virtualPicture ??= CreatePicture();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_ownsVirtualPicture)
            {
                _virtualPicture?.Dispose();
            }

            _virtualPicture = value;
            _ownsVirtualPicture = false;
        }
    }

    internal MainThreadQueue MainThread { get; }

    /// <summary>
    /// Makes the virtual camera's picture (here, on the main thread) and returns the drawing of its first frame made
    /// ahead, for a worker to run before a feed of it plays (see <see cref="CameraPicture.Prepare"/>). Lists the
    /// cameras but opens none and starts no feed; null when the list has no virtual camera.
    /// </summary>
    public Action? PrepareVirtualCamera()
    {
        if (!GetDevices().Any(d => d.IsVirtual))
        {
            return null;
        }

        CameraPicture picture = VirtualPicture;
        CameraLayout layout = _virtualLayout;
        return () => picture.Prepare(layout);
    }

    /// <summary>The cameras, asked afresh: connected devices in the platform's order, then the virtual camera.</summary>
    public IReadOnlyList<CameraDevice> GetDevices()
    {
        IReadOnlyList<string> names = _backend.ListDevices();
        var devices = new List<CameraDevice>(names.Count + 1);
        foreach (string name in names)
        {
            devices.Add(new CameraDevice(name, Settings.realDevicesFrontFacing, isVirtual: false));
        }

        if (Settings.virtualCameraEnabled && (names.Count == 0 || !Settings.virtualCameraOnlyWithoutDevices))
        {
            devices.Add(new CameraDevice(Settings.virtualCameraName, isFrontFacing: false, isVirtual: true));
        }

        return devices;
    }

    /// <summary>
    /// A feed for the named camera, not yet playing. The requested size picks the closest capture format of a real
    /// device; the virtual camera keeps its configured size. An unknown name gives a feed that logs and never plays.
    /// </summary>
    public CameraFeed CreateFeed(string deviceName, int requestedWidth, int requestedHeight)
    {
        ArgumentNullException.ThrowIfNull(deviceName);
        ICameraSource source = Settings.virtualCameraEnabled && string.Equals(deviceName, Settings.virtualCameraName, StringComparison.Ordinal)
            ? new VirtualCameraSource(VirtualPicture, _virtualLayout)
            : _backend.Open(deviceName, requestedWidth, requestedHeight);
        return new CameraFeed(this, deviceName, requestedWidth, requestedHeight, source);
    }

    void IFrameSystem.ProcessInput(Runtime runtime) => Update();

    /// <summary>Copies new frames into the playing feeds' textures (the runtime calls it once per frame).</summary>
    public void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            _playing[i].Update();
        }
    }

    /// <summary>Stops and disposes every playing feed, and the virtual picture the service made.</summary>
    public void Dispose()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            _playing[i].Dispose();
        }

        if (_ownsVirtualPicture)
        {
            _virtualPicture?.Dispose();
        }

        _virtualPicture = null;
    }

    internal void Track(CameraFeed feed)
    {
        if (!_playing.Contains(feed))
        {
            _playing.Add(feed);
        }
    }

    internal void Untrack(CameraFeed feed) => _playing.Remove(feed);

    private static CameraLayout CheckedLayout(CameraSettings settings)
    {
        int width = settings.virtualCameraWidth;
        int height = settings.virtualCameraHeight;
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            Log.Warning($"[Camera] The virtual camera's size {width}×{height} is not usable; {DefaultWidth}×{DefaultHeight} is used.");
            (width, height) = (DefaultWidth, DefaultHeight);
        }

        int angle = settings.virtualCameraRotationAngle;
        if (angle is not (0 or 90 or 180 or 270))
        {
            Log.Warning($"[Camera] The virtual camera's rotation angle {angle} is not 0, 90, 180 or 270; 0 is used.");
            angle = 0;
        }

        return new CameraLayout(width, height, angle, settings.virtualCameraVerticallyMirrored);
    }

    private CameraPicture CreatePicture()
    {
        _ownsVirtualPicture = true;
        if (Settings.virtualCameraPicture == CameraPictureSource.ImageFile)
        {
            string file = Settings.virtualCameraImageFile;
            try
            {
                return CameraPicture.FromFile(Path.Combine(_baseFolder, file));
            }
#pragma warning disable CA1031 // A missing or broken picture file falls back to the built-in picture.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Warning($"[Camera] The virtual camera's picture \"{Path.GetFileName(file)}\" cannot be read ({ex.GetType().Name}); the built-in picture is shown.");
            }
        }

        return _builtInPicture();
    }

    private static CameraPicture PlainGrey() => CameraPicture.FromPixels(1, 1, [0x80, 0x80, 0x80, 0xFF]);
}
