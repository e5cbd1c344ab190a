using System.Numerics;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, left to right. <see cref="FillRect"/> is
/// stretched from the left to the value and <see cref="HandleRect"/> is anchored at it. Pressing or dragging sets
/// the value from the pointer's place along the fill's parent (or the slider itself); Left/Right step it while
/// selected. <see cref="ValueChanged"/> reports real changes only.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IKeyHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value);
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public RectTransform? FillRect { get; set; }

    /// <summary>Whether the fill grows from the right while the interface reads right to left (a progress bar does; a value scale need not).</summary>
    public bool FillsFromReadingStart { get; set; }

    public RectTransform? HandleRect { get; set; }

    public override void OnPointerDown(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        base.OnPointerDown(pointer);
        if (IsInteractable())
        {
            SetFromPointer(pointer.Position);
        }
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
    }

    public void OnDrag(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (IsInteractable())
        {
            SetFromPointer(pointer.Position);
        }
    }

    public void OnEndDrag(PointerEvent pointer)
    {
    }

    public void OnKey(KeyEvent key)
    {
        if (!IsInteractable())
        {
            return;
        }

        float step = WholeNumbers ? 1f : (_max - _min) * 0.1f;
        if (key.Key == KeyCode.Left)
        {
            Value = _value - step;
        }
        else if (key.Key == KeyCode.Right)
        {
            Value = _value + step;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 world)
    {
        RectTransform track = FillRect?.Parent as RectTransform ?? (RectTransform)Transform;
        if (!System.Numerics.Matrix4x4.Invert(track.LocalToWorld, out System.Numerics.Matrix4x4 inverse))
        {
            return;
        }

        Vector2 local = Vector2.Transform(world, inverse);
        Rendering.Rect rect = track.Rect;
        NormalizedValue = rect.Width > 0f ? (local.X - rect.X) / rect.Width : 0f;
    }

    private void Set(float value)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float clamped = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = clamped;
        UpdateVisuals();
        Notify.Raise(ValueChanged, _value, $"slider '{Name}'");
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            bool fromRight = FillsFromReadingStart && Core.Services.Find<Localization.LocalizationService>() is { IsRightToLeft: true };
            FillRect.AnchorMin = new Vector2(fromRight ? 1f - t : 0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(fromRight ? 1f : t, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
