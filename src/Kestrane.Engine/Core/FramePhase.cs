namespace Kestrane.Engine.Core;

/// <summary>The steps of one frame, in the order <see cref="Runtime.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    Idle,
    Time,
    Input,
    Start,
    Frame,
    Routines,
    Layout,
    Render,
    EndOfFrame,
    Cleanup,
}
