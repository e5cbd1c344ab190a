namespace Kestrane.Engine.Core;

/// <summary>Every frame lasts the same time; <see cref="Delta"/> may be changed between frames.</summary>
public sealed class FixedFrameClock(float delta) : IFrameClock
{
    public float Delta { get; set; } = delta;

    public float NextFrameDelta() => Delta;
}
