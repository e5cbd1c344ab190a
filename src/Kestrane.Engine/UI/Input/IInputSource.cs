namespace Kestrane.Engine.UI.Input;

/// <summary>Fills the frame's <see cref="InputState"/>: the window's devices, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame; <paramref name="state"/> has its events cleared before.</summary>
    void Poll(InputState state);
}
