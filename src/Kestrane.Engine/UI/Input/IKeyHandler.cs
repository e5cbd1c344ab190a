namespace Kestrane.Engine.UI.Input;

/// <summary>Keys and typed text go to the selected object's handlers.</summary>
public interface IKeyHandler
{
    void OnKey(KeyEvent key);

    /// <summary>A typed character (Unicode code point).</summary>
    void OnText(int codepoint)
    {
    }
}
