using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Physics;

/// <summary>
/// A body that moves its object by its velocity, integrated once per frame from the frame time. There are no
/// forces, no gravity and no collisions: only what a scripted push needs.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    protected internal override void OnFrame()
    {
        if (Velocity != Vector3.Zero)
        {
            Transform.Position += Velocity * Runtime.Time.DeltaTime;
        }
    }
}
