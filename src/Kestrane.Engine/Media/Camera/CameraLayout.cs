namespace Kestrane.Engine.Media.Camera;

/// <summary>A sensor's frame size and how its frames must be flipped and turned to appear upright.</summary>
public readonly record struct CameraLayout(int Width, int Height, int RotationAngle, bool VerticallyMirrored)
{
    /// <summary>Size of the upright picture: the sides swap for a quarter turn.</summary>
    public int UprightWidth => IsQuarterTurn ? Height : Width;

    public int UprightHeight => IsQuarterTurn ? Width : Height;

    private bool IsQuarterTurn => RotationAngle is 90 or 270;
}
