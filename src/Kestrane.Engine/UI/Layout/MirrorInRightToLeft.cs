using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Moves its object to the mirrored place in its parent while the interface reads right to left (the current
/// language's direction), and back when it reads left to right again: for what readers expect on the other side,
/// such as back and next buttons, page dots or a check box beside its label. The object's contents are not
/// mirrored. Its left-to-right placement is the one it has when first enabled.
/// </summary>
public sealed class MirrorInRightToLeft : Component
{
    private LocalizationService? _service;
    private RectTransform? _rect;
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position) _leftToRight;
    private bool _mirrored;

    protected internal override void OnEnabled()
    {
        if (_rect is null && Transform is RectTransform rect)
        {
            _rect = rect;
            _leftToRight = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition);
        }

        _service = Services.Find<LocalizationService>();
        if (_service is not null)
        {
            _service.LanguageChanged += OnLanguageChanged;
        }

        Apply();
    }

    protected internal override void OnDisabled()
    {
        if (_service is not null)
        {
            _service.LanguageChanged -= OnLanguageChanged;
        }
    }

    private void OnLanguageChanged(Language language) => Apply();

    private void Apply()
    {
        bool mirror = _service is { IsRightToLeft: true };
        if (_rect is null || mirror == _mirrored)
        {
            return;
        }

        _mirrored = mirror;
        (Vector2 min, Vector2 max, Vector2 pivot, Vector2 position) = _leftToRight;
        if (mirror)
        {
            (min, max) = (new Vector2(1f - max.X, min.Y), new Vector2(1f - min.X, max.Y));
            pivot = new Vector2(1f - pivot.X, pivot.Y);
            position = new Vector2(-position.X, position.Y);
        }

        _rect.AnchorMin = min;
        _rect.AnchorMax = max;
        _rect.Pivot = pivot;
        _rect.AnchoredPosition = position;
    }
}
