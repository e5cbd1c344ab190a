namespace Kestrane.Engine.UI.Input;

/// <summary>The keys the interface reacts to; letters are for shortcuts (select all, copy, paste, cut).</summary>
public enum KeyCode
{
    None,
    Enter,
    Escape,
    Tab,
    Backspace,
    Delete,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A,
    C,
    V,
    X,
}
