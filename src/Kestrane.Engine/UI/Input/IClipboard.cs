namespace Kestrane.Engine.UI.Input;

/// <summary>The system clipboard as plain text: the window's in the app, an in-memory one in tests.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
