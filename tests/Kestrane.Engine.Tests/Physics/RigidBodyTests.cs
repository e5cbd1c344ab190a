/*
 * Checks that RigidBody advances its transform by velocity times frame time on each frame, using a
 * TestWorld with a fixed frame time. The scene callback has run by the time the TestWorld
 * constructor returns, which is why the captured bodies can be used straight after it.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Physics;
using Kestrane.Engine.Tests.Core;

namespace Kestrane.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// The velocity is 2 along X, so the second row gives 2 × 0.1 × 5 = 1 and the third 2 × 0.5 × 3
    /// = 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2, 1f)]
    [InlineData(0.1f, 5, 1f)]
    [InlineData(0.5f, 3, 3f)]
    public void The_body_moves_by_its_velocity_times_each_frame_time(float frameTime, int frames, float expectedX)
    {
        RigidBody body = null!;
        var world = new TestWorld(frameTime, (scene, _) =>
        {
            SceneObject parent = scene.CreateObject("Parent");
            // An offset parent makes world and local positions differ, so a mix-up of the two
            // would show.
            parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            body = parent.CreateChild("Body").AddComponent<RigidBody>(b => b.Velocity = new Vector3(2f, 0f, 0f));
        });

        world.Runtime.RunFrames(frames);

        Assert.Equal(10f + expectedX, body.Transform.Position.X, 1e-4f);
        Assert.Equal(expectedX, body.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_body_at_rest_or_disabled_stays_put()
    {
        RigidBody resting = null!;
        RigidBody disabled = null!;
        var world = new TestWorld(0.25f, (scene, _) =>
        {
            resting = scene.CreateObject("Resting").AddComponent<RigidBody>();
            // If it were still enabled, this body would move 0.75 along each axis in three frames
            // of 0.25.
            disabled = scene.CreateObject("Disabled").AddComponent<RigidBody>(b => b.Velocity = Vector3.One);
        });
        disabled.Enabled = false;

        world.Runtime.RunFrames(3);

        Assert.Equal(Vector3.Zero, resting.Transform.Position);
        Assert.Equal(Vector3.Zero, disabled.Transform.Position);
    }
}
