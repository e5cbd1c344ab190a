namespace Kestrane.Engine.Media.Camera;

/// <summary>A camera that is not there (an unknown name, or a device gone since it was listed): it never plays.</summary>
internal sealed class MissingCameraSource(int width, int height, string reason) : ICameraSource
{
    public int Width => width;

    public int Height => height;

    public int RotationAngle => 0;

    public bool IsVerticallyMirrored => false;

    public void Start(FrameExchange frames, Action<string> failed) => failed(reason);

    public void Stop()
    {
    }

    public void Dispose()
    {
    }
}
