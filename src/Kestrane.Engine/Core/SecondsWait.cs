namespace Kestrane.Engine.Core;

/// <summary>Yield to pause a routine for <see cref="Seconds"/> of frame time; see <see cref="Wait.Seconds"/>.</summary>
public sealed class SecondsWait(float seconds)
{
    public float Seconds { get; } = seconds;
}
