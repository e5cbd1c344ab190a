using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// For a text that must be shown whole in a room of its own (the client's name on the report picture, which is never
/// shortened): when loaded, after the loaders above it have set the text, the label on its object takes its authored
/// size again and then steps down, to <see cref="_minSize"/> at the least, until its wrapped text is no taller than
/// <see cref="_maxHeight"/>. Only a text longer than the room was made for is drawn smaller.
/// </summary>
public sealed class ShrinkToRoom : Component, ILoad
{
    private const float Step = 2f;

    /// <summary>The most height the wrapped text may take, in the label's units.</summary>
    internal float _maxHeight;

    /// <summary>The smallest font size it steps down to.</summary>
    internal float _minSize;

    private float _authoredSize;

    public void Load()
    {
        if (GetComponent<Label>() is not { } label)
        {
            return;
        }

        if (_authoredSize <= 0f)
        {
            _authoredSize = label.FontSize;
        }

        label.FontSize = _authoredSize;
        while (label.PreferredSize.Y > _maxHeight && label.FontSize - Step >= _minSize)
        {
            label.FontSize -= Step;
        }
    }
}
