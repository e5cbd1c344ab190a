namespace Kestrane.Engine.Core;

/// <summary>Supplies the duration of each frame; the host uses wall time, tests a fixed or scripted step.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous frame, asked once at the start of each frame.</summary>
    float NextFrameDelta();
}
