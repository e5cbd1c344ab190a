namespace Kestrane.Engine.Media.Camera;

/// <summary>A camera the <see cref="CameraService"/> can open, by name.</summary>
public sealed class CameraDevice
{
    public CameraDevice(string name, bool isFrontFacing, bool isVirtual)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        IsFrontFacing = isFrontFacing;
        IsVirtual = isVirtual;
    }

    public string Name { get; }

    /// <summary>Whether it faces the user (a screen-side camera) rather than the scene in front of the device.</summary>
    public bool IsFrontFacing { get; }

    /// <summary>The generated camera of <see cref="CameraSettings"/>, not a device.</summary>
    public bool IsVirtual { get; }

    public override string ToString() => Name;
}
