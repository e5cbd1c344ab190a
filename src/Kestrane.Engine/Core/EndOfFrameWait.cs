namespace Kestrane.Engine.Core;

/// <summary>Yield <see cref="Wait.EndOfFrame"/>; one shared instance.</summary>
public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}
