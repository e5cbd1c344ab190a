/*
 * Checks the rotation maths of Orientation: look rotations for level, vertical and zero
 * directions, and turns limited to a number of degrees.
 */
using System.Numerics;
using Kestrane.Assessment.Patterns.StateMachines.Example;

namespace Kestrane.Assessment.Tests.StateMachines;

public sealed class OrientationTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]  // straight up: world up has no say in the roll
    [InlineData(0f, -3f, 0f)]
    [InlineData(2f, 0f, -2f)]
    public void A_look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);

        Quaternion rotation = Orientation.LookRotation(direction)!.Value;

        // The inputs are not of unit length, (0, -3, 0) being 3 long, so the direction is
        // normalised before it is compared with the forward vector.
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(direction), Orientation.Forward(rotation)), 1e-5f);
    }

    [Fact]
    public void A_zero_direction_has_no_look_rotation() => Assert.Null(Orientation.LookRotation(Vector3.Zero));

    [Fact]
    public void Equal_orientations_are_zero_degrees_apart_and_a_turn_between_them_lands_exactly()
    {
        Quaternion a = Orientation.LookRotation(new Vector3(1f, 0.3f, 2f))!.Value;
        Quaternion b = Orientation.LookRotation(new Vector3(-1f, 0f, 0f))!.Value;

        Assert.Equal(0f, Orientation.Angle(a, a));
        Assert.Equal(b, Orientation.RotateTowards(b, b, 10f));
        // Two orientations are at most 180 degrees apart, so a limit of 360 must stop exactly at
        // b.
        Assert.Equal(b, Orientation.RotateTowards(a, b, 360f));
    }
}
