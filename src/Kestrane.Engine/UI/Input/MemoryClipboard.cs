namespace Kestrane.Engine.UI.Input;

/// <summary>A clipboard inside the process: where no system clipboard is wired, and in tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
