namespace Kestrane.Engine.Media.Camera;

/// <summary>What the virtual camera shows.</summary>
public enum CameraPictureSource
{
    /// <summary>The host's own picture (see <see cref="CameraService"/>); a plain grey frame when it has none.</summary>
    BuiltIn,

    /// <summary>A PNG or JPEG file, scaled to cover the picture.</summary>
    ImageFile,
}
