namespace Kestrane.Engine.UI.Input;

/// <summary>A key press (or its auto-repeat) with the modifiers held at the time.</summary>
public readonly record struct KeyEvent(KeyCode Key, bool Shift = false, bool Control = false);
