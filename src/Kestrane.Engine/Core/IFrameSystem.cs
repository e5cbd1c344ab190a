namespace Kestrane.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame: the event system reads input, the interface toolkit lays
/// out, the renderer draws. Systems run in the order they were added, within each phase.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Input and interface events: runs after the main-thread queue is drained, before pending starts.</summary>
    void ProcessInput(Runtime runtime)
    {
    }

    /// <summary>Layout: after routines, before rendering.</summary>
    void Layout(Runtime runtime)
    {
    }

    /// <summary>Rendering: cameras by depth, then overlay canvases. No scene state changes here.</summary>
    void Render(Runtime runtime)
    {
    }
}
