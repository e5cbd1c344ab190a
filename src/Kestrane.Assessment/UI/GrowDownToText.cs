using System.Numerics;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// For a text shown whole above content that can make way for it (the client's name over the summary's cards): when
/// loaded, after the loaders before it have set and sized the text, the label's rectangle grows down to the wrapped
/// text's height, from the height it was made with up to <see cref="_maxHeight"/>, and <see cref="_below"/> moves
/// down as far. A text no taller than the rectangle was made leaves both where they were made.
/// </summary>
public sealed class GrowDownToText : Component, ILoad
{
    /// <summary>What stands under the text and moves down with its bottom edge.</summary>
    internal RectTransform? _below;

    /// <summary>The most height the rectangle grows to, in the label's units.</summary>
    internal float _maxHeight;

    private Vector2 _madeSize;
    private Vector2 _belowMadeAt;

    public void Load()
    {
        if (GetComponent<Label>() is not { } label || _below is null)
        {
            return;
        }

        RectTransform rect = label.RectTransform;
        if (_madeSize == Vector2.Zero)
        {
            _madeSize = rect.SizeDelta;
            _belowMadeAt = _below.AnchoredPosition;
        }

        float height = Math.Clamp(label.PreferredSize.Y, _madeSize.Y, MathF.Max(_madeSize.Y, _maxHeight));
        rect.SizeDelta = _madeSize with { Y = height };

        // The rectangle hangs from its top edge: the extra height goes below it, and so does what stands under it.
        _below.AnchoredPosition = _belowMadeAt - new Vector2(0f, height - _madeSize.Y);
    }
}
