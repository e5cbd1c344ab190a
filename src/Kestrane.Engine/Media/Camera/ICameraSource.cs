namespace Kestrane.Engine.Media.Camera;

/// <summary>Where a <see cref="CameraFeed"/>'s frames come from: a device, the virtual camera, or nothing.</summary>
internal interface ICameraSource : IDisposable
{
    /// <summary>The frame size expected before the first frame arrives (frames may still come in another size).</summary>
    int Width { get; }

    int Height { get; }

    int RotationAngle { get; }

    bool IsVerticallyMirrored { get; }

    /// <summary>
    /// Starts producing frames into <paramref name="frames"/>; returns at once. A failure to open is reported through
    /// <paramref name="failed"/> (from any thread) with a short reason; nothing is thrown.
    /// </summary>
    void Start(FrameExchange frames, Action<string> failed);

    /// <summary>Stops producing; returns at once. Frames already in flight may still be published.</summary>
    void Stop();
}
