using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// The live picture of one camera, in <see cref="Texture"/> (RGBA, row 0 at the bottom). Frames are converted off
/// the main thread; while playing, the newest one is copied into the texture once per frame, in the input phase,
/// and older ones are dropped. To show the picture upright, flip its rows when <see cref="IsVerticallyMirrored"/>,
/// then turn it clockwise by <see cref="RotationAngle"/>. A camera that cannot be opened logs its name and the
/// reason once and reports not playing. Main thread only; dispose it when done (its texture goes with it).
/// </summary>
public sealed class CameraFeed : IDisposable
{
    private readonly CameraService _service;
    private readonly ICameraSource _source;
    private readonly FrameExchange _frames = new();
    private Texture? _texture;
    private int _generation;
    private bool _disposed;

    internal CameraFeed(CameraService service, string deviceName, int requestedWidth, int requestedHeight, ICameraSource source)
    {
        _service = service;
        _source = source;
        DeviceName = deviceName;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
    }

    public string DeviceName { get; }

    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>Size of the current picture; before the first frame, the size the camera was opened with.</summary>
    public int Width => _texture?.Width ?? _source.Width;

    public int Height => _texture?.Height ?? _source.Height;

    /// <summary>Clockwise degrees (0, 90, 180 or 270) the picture must be turned to appear upright.</summary>
    public int RotationAngle => _source.RotationAngle;

    /// <summary>Whether the picture's rows must be flipped (before turning) to appear upright.</summary>
    public bool IsVerticallyMirrored => _source.IsVerticallyMirrored;

    /// <summary>The current picture; the same texture for the feed's whole life (resized if the camera's frame size changes).</summary>
    public Texture Texture
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _texture ??= new Texture(Math.Max(_source.Width, 1), Math.Max(_source.Height, 1));
        }
    }

    /// <summary>Frames copied into the texture so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Opens the camera and starts the picture; the virtual camera's first frame is in the texture on return.</summary>
    public void Play()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        int generation = ++_generation;
        _frames.Discard();
        _service.Track(this);
        int mainThread = Environment.CurrentManagedThreadId;
        bool starting = true;
        _source.Start(_frames, reason =>
        {
            if (starting && Environment.CurrentManagedThreadId == mainThread)
            {
                Fail(generation, reason);
            }
            else
            {
                _service.MainThread.Post(() => Fail(generation, reason));
            }
        });
        starting = false;
        Update();
    }

    /// <summary>Stops the camera; the texture keeps the last picture.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        _generation++;
        _service.Untrack(this);
        _source.Stop();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Stop();
        _disposed = true;
        _source.Dispose();
        _texture?.Dispose();
        _texture = null;
    }

    /// <summary>Main thread, once per frame while playing.</summary>
    internal void Update()
    {
        if (IsPlaying && _frames.CopyLatestTo(Texture))
        {
            FrameCount++;
        }
    }

    private void Fail(int generation, string reason)
    {
        if (generation != _generation || !IsPlaying)
        {
            return;
        }

        Log.Warning($"[Camera] Could not open camera \"{DeviceName}\": {reason.TrimEnd('.')}.");
        Stop();
    }
}
