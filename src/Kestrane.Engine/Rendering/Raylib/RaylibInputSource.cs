using System.Numerics;
using Kestrane.Engine.UI.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Engine.Rendering.Raylib;

/// <summary>
/// The window's mouse, touch and keyboard as interface input. The mouse's left button and the first finger are
/// the same pointer; positions become surface pixels with the origin bottom-left. Held keys repeat at the
/// system's rate. It is also the system clipboard (text only).
/// </summary>
public sealed class RaylibInputSource : IInputSource, IClipboard
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] keys =
    [
        (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter), (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.Home, KeyCode.Home),
        (KeyboardKey.End, KeyCode.End), (KeyboardKey.A, KeyCode.A), (KeyboardKey.C, KeyCode.C),
        (KeyboardKey.V, KeyCode.V), (KeyboardKey.X, KeyCode.X),
    ];

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Vector2 logical = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        float dpi = RL.GetWindowScaleDPI().X;
        state.PointerPosition = new Vector2(logical.X * dpi, RL.GetRenderHeight() - (logical.Y * dpi));
        state.PointerDown = RL.GetTouchPointCount() > 0 || RL.IsMouseButtonDown(MouseButton.Left);
        state.Wheel = RL.GetMouseWheelMoveV();

        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        // Presses come from raylib's queue: a key pressed and released within one frame (quick taps, synthetic
        // input) never shows as "down", so a state check would miss it. Repeats come from the key state.
        for (int pressed = RL.GetKeyPressed(); pressed != 0; pressed = RL.GetKeyPressed())
        {
            foreach ((KeyboardKey raylib, KeyCode key) in keys)
            {
                if ((int)raylib == pressed)
                {
                    state.Keys.Add(new KeyEvent(key, shift, control));
                }
            }
        }

        foreach ((KeyboardKey raylib, KeyCode key) in keys)
        {
            if (RL.IsKeyPressedRepeat(raylib))
            {
                state.Keys.Add(new KeyEvent(key, shift, control));
            }
        }

        for (int codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            state.Characters.Add(codepoint);
        }
    }

    public string GetText() => RL.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
