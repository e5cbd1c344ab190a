using System.Numerics;

namespace Kestrane.Engine.UI.Input;

/// <summary>
/// Input set by code: tests and automation move the pointer, press and release it, and queue keys and text,
/// then run a frame. Queued events reach the next frame only.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly List<KeyEvent> _keys = [];
    private readonly List<int> _characters = [];
    private Vector2 _wheel;

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = true;
    }

    public void Release() => PointerDown = false;

    public void Scroll(Vector2 steps) => _wheel += steps;

    public void Key(KeyCode key, bool shift = false, bool control = false) => _keys.Add(new KeyEvent(key, shift, control));

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            _characters.Add(text[i]);
        }
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.PointerPosition = PointerPosition;
        state.PointerDown = PointerDown;
        state.Wheel = _wheel;
        state.Keys.AddRange(_keys);
        state.Characters.AddRange(_characters);
        _wheel = Vector2.Zero;
        _keys.Clear();
        _characters.Clear();
    }
}
