/*
 * Runs one FlashCap device for a feed and passes its decoded frames to the feed's exchange.
 * Starting and stopping only set the target and append work to a task chain, so an open and a
 * close cannot overlap, and the device field is touched only from that chain. The target acts at
 * once, ahead of the queued work: while it is null, arriving frames are ignored and a queued open
 * does nothing.
 */
using FlashCap;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// One real device. Opening, starting, stopping and closing run in order on a chain of background tasks, so the main
/// thread never waits for the driver; the device is closed on stop, which also turns its light off. Frames arrive on
/// the capture library's thread and are converted there (<see cref="CameraFrameDecoder"/>); the library drops frames
/// while one is being converted.
/// </summary>
internal sealed class FlashCapCameraSource : ICameraSource
{
    private readonly CaptureDeviceDescriptor _descriptor;
    private readonly VideoCharacteristics _format;
    private readonly CameraFrameDecoder _decoder = new();
    private readonly object _gate = new();
    private Task _work = Task.CompletedTask;
    private CaptureDevice? _device;
    private volatile FrameExchange? _target;
    private bool _warnedUnreadable;

    public FlashCapCameraSource(CaptureDeviceDescriptor descriptor, VideoCharacteristics format)
    {
        _descriptor = descriptor;
        _format = format;
    }

    public int Width => _format.Width;

    public int Height => _format.Height;

    public int RotationAngle => 0;

    public bool IsVerticallyMirrored => false;

    public void Start(FrameExchange frames, Action<string> failed)
    {
        lock (_gate)
        {
            _target = frames;
            // Unwrap makes the chain wait for the whole open, not just its first await; otherwise
            // a close could run while the device is still opening. The continuation runs even if
            // the earlier work faulted.
            _work = _work.ContinueWith(_ => OpenAsync(failed), TaskScheduler.Default).Unwrap();
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _target = null;
            _work = _work.ContinueWith(_ => CloseAsync(), TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>
    /// Returns before the device is closed. After an earlier stop, the extra close finds no device
    /// and does nothing.
    /// </summary>
    public void Dispose() => Stop();

    private async Task OpenAsync(Action<string> failed)
    {
        // After a quick start, stop, start, the first open may already see the second target and
        // open; the queued close and second open still leave the device running.
        if (_device is not null || _target is null)
        {
            return;
        }

        try
        {
            _device = await _descriptor.OpenAsync(_format, TranscodeFormats.Auto, false, 1, OnFrame).ConfigureAwait(false);
            await _device.StartAsync().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Reported to the feed, which logs it and stops playing.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // A device that opened but failed to start is still held, so it is released before the
            // failure is reported. Awaiting a queued close here would deadlock, as this task is
            // itself part of the chain.
            await CloseAsync().ConfigureAwait(false);
            failed($"{ex.GetType().Name}: {ex.Message}");
        }
    }

    private async Task CloseAsync()
    {
        CaptureDevice? device = _device;
        // Cleared before the awaits, so even a failed close lets the next open proceed.
        _device = null;
        if (device is null)
        {
            return;
        }

        try
        {
            if (device.IsRunning)
            {
                await device.StopAsync().ConfigureAwait(false);
            }

            await device.DisposeAsync().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A device that fails to close is gone anyway.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warning($"[Camera] Closing camera \"{_descriptor.Name}\" failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void OnFrame(PixelBufferScope scope)
    {
        // Read once, because a stop on another thread can null the field between the check and the
        // decoding.
        FrameExchange? target = _target;
        if (target is null)
        {
            return;
        }

        bool decoded;
        try
        {
            ArraySegment<byte> image = scope.Buffer.ReferImage();
            decoded = _decoder.TryDecode(image, target);
        }
#pragma warning disable CA1031 // Runs on the capture library's thread: a bad frame is skipped, never thrown there.
        catch (Exception)
#pragma warning restore CA1031
        {
            decoded = false;
        }

        if (!decoded && !_warnedUnreadable)
        {
            _warnedUnreadable = true;
            Log.Warning($"[Camera] Camera \"{_descriptor.Name}\" sends frames that cannot be read ({_format.PixelFormat}).");
        }
    }
}
