using Kestrane.Engine.Media;
using Kestrane.Engine.Media.Camera;

namespace Kestrane.Engine.Tests.Media.Camera;

/// <summary>Devices by name; each opens as a source that fails from a capture thread, like a busy device; other names are missing.</summary>
internal sealed class FakeCameraBackend(params string[] names) : ICameraBackend
{
    public IReadOnlyList<string> ListDevices() => names;

    public ICameraSource Open(string name, int requestedWidth, int requestedHeight) => names.Contains(name)
        ? new BusySource(requestedWidth, requestedHeight)
        : new MissingCameraSource(requestedWidth, requestedHeight, "no such device is connected");

    private sealed class BusySource(int width, int height) : ICameraSource
    {
        public int Width => width;

        public int Height => height;

        public int RotationAngle => 0;

        public bool IsVerticallyMirrored => false;

        public void Start(FrameExchange frames, Action<string> failed) => Task.Run(() => failed("Device or resource busy"));

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }
}
