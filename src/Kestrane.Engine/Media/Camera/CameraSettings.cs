using Kestrane.Engine.Assets;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// How cameras are listed and what the virtual back camera looks like. The virtual camera lets the app run on a
/// machine without a camera; it is listed after the real devices.
/// </summary>
public sealed class CameraSettings : SettingsAsset
{
    /// <summary>Lists the virtual camera at all.</summary>
    public bool virtualCameraEnabled = true;

    /// <summary>Lists it only when no real device is found, so a connected camera is the one used.</summary>
    public bool virtualCameraOnlyWithoutDevices = true;

    public string virtualCameraName = "Virtual back camera";

    /// <summary>Size of the virtual camera's frames in pixels, as its sensor delivers them (before turning).</summary>
    public int virtualCameraWidth = 1280;

    public int virtualCameraHeight = 720;

    /// <summary>Clockwise degrees (0, 90, 180 or 270) the frames must be turned to appear upright.</summary>
    public int virtualCameraRotationAngle;

    /// <summary>Whether the frames come upside down (their rows must be flipped before turning).</summary>
    public bool virtualCameraVerticallyMirrored;

    public CameraPictureSource virtualCameraPicture = CameraPictureSource.BuiltIn;

    /// <summary>PNG or JPEG for <see cref="CameraPictureSource.ImageFile"/>; a relative path starts at the app's folder.</summary>
    public string virtualCameraImageFile = string.Empty;

    /// <summary>Whether real devices count as front-facing (facing the screen's user); by default they count as back cameras.</summary>
    public bool realDevicesFrontFacing;
}
