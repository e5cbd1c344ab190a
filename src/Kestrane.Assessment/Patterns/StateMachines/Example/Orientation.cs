using System.Numerics;

namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>Orientation helpers of the example. Forward is the local +Z axis, world up is +Y.</summary>
internal static class Orientation
{
    private const float RadiansToDegrees = 57.29578f;

    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>The rotation whose forward points along <paramref name="direction"/> with world up; null for a zero direction.</summary>
    public static Quaternion? LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return null;
        }

        Vector3 forward = Vector3.Normalize(direction);
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        // Looking straight up or down leaves world up no say in the roll; any right axis will do.
        right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Angle between two orientations in degrees; 0 when they are all but equal.</summary>
    public static float Angle(Quaternion from, Quaternion to)
    {
        float dot = MathF.Abs(Quaternion.Dot(from, to));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * RadiansToDegrees;
    }

    /// <summary>Turns from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
