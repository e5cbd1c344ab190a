using System.Diagnostics;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// The virtual camera's frames. The first one is rendered at once on <see cref="Start"/>, so a feed has its picture
/// the moment it plays; an animated picture then renders about 30 frames a second on a worker, off the main thread.
/// </summary>
internal sealed class VirtualCameraSource : ICameraSource
{
    private static readonly TimeSpan frameInterval = TimeSpan.FromSeconds(1.0 / 30.0);

    private readonly CameraPicture _picture;
    private readonly CameraLayout _layout;
    private readonly object _produceGate = new();
    private CancellationTokenSource? _running;

    public VirtualCameraSource(CameraPicture picture, CameraLayout layout)
    {
        _picture = picture;
        _layout = layout;
    }

    public int Width => _layout.Width;

    public int Height => _layout.Height;

    public int RotationAngle => _layout.RotationAngle;

    public bool IsVerticallyMirrored => _layout.VerticallyMirrored;

    public void Start(FrameExchange frames, Action<string> failed)
    {
        Stop();
        var running = new CancellationTokenSource();
        _running = running;
        var clock = Stopwatch.StartNew();
        if (!Produce(frames, 0, running.Token, failed) || !_picture.IsAnimated)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(frameInterval);
            try
            {
                // Stryker disable once Boolean : a pool thread has no context to come back to
                while (await timer.WaitForNextTickAsync(running.Token).ConfigureAwait(false)
                    && Produce(frames, clock.Elapsed.TotalSeconds, running.Token, failed))
                {
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    public void Stop()
    {
        // Cancelled, not disposed: a worker may still be reading the token.
        _running?.Cancel();
        _running = null;
    }

    public void Dispose() => Stop();

    // One producer at a time: a worker of an earlier start may still be drawing when a new start draws its first frame.
    private bool Produce(FrameExchange frames, double seconds, CancellationToken token, Action<string> failed)
    {
        lock (_produceGate)
        {
            if (token.IsCancellationRequested)
            {
                return false;
            }

            try
            {
                _picture.Render(seconds, _layout, frames.BeginFrame(_layout.Width, _layout.Height));
                frames.PublishFrame();
                return true;
            }
#pragma warning disable CA1031 // A picture that cannot render stops the feed; the frame loop goes on.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Warning($"[Camera] The virtual camera's picture failed to render: {ex.GetType().Name}: {ex.Message}");
                failed("the picture failed to render");
                return false;
            }
        }
    }
}
