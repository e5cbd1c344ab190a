namespace Kestrane.Engine.Media.Camera;

/// <summary>What the virtual camera shows.</summary>
public enum CameraPictureSource
{
    /// <summary>A drawn face silhouette on a beige background, gently animated.</summary>
    BuiltIn,

    /// <summary>A PNG or JPEG file, scaled to cover the picture.</summary>
    ImageFile,
}
