using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Shows part of <see cref="Content"/> through <see cref="Viewport"/> (its own rectangle when not set; the viewport
/// gets a <see cref="RectMask"/>, so the content is clipped to it). Dragging moves the content with the pointer;
/// on release it glides on (<see cref="Inertia"/>) and slows by <see cref="DecelerationRate"/> per second; the
/// wheel moves it by <see cref="ScrollSensitivity"/> per step. The content never leaves the viewport's edges: it
/// is clamped after every move and after every layout pass, and content smaller than the viewport sits at its top
/// left. The content must be a child of the viewport (or share its scale).
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler, IPointerDownHandler, ILayoutClient
{
    private Vector2 _velocity;
    private Vector2 _dragMoved;
    private bool _dragging;

    /// <summary>Raised when the content moved, with the normalised position (x, y).</summary>
    public event Action<Vector2>? ValueChanged;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after gliding for a second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Viewport units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Viewport units per second, while gliding.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>0 shows the content's bottom, 1 its top; 1 when the content fits the viewport.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the content's left edge, 1 its right edge; 0 when the content fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnPointerDown(PointerEvent pointer) => StopMovement();

    public void OnBeginDrag(PointerEvent pointer)
    {
        _dragging = true;
        _dragMoved = Vector2.Zero;
        StopMovement();
    }

    public void OnDrag(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        Vector2 delta = Mask(ScrollGeometry.ScreenToViewport(ViewRect, pointer.Delta));
        _dragMoved += MoveBy(delta);
    }

    public void OnEndDrag(PointerEvent pointer)
    {
        _dragging = false;
        if (!Inertia)
        {
            StopMovement();
        }
    }

    public void OnScroll(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        Vector2 wheel = pointer.Wheel;

        // Only a vertical wheel, on a view that scrolls only sideways, moves it sideways.
        Vector2 delta = Vertical || wheel.X != 0f ? new Vector2(wheel.X, -wheel.Y) : new Vector2(wheel.Y, 0f);
        StopMovement();
        MoveBy(Mask(delta * ScrollSensitivity));
    }

    void ILayoutClient.OnLayoutSettled() => MoveBy(Vector2.Zero);

    protected internal override void OnCreate()
    {
        if (ViewRect.Object.GetComponent<RectMask>() is null)
        {
            ViewRect.Object.AddComponent<RectMask>();
        }
    }

    protected internal override void OnDisabled()
    {
        // Stryker disable once Boolean : a drag left open only eases a speed that is zero, and the next drag starts afresh
        _dragging = false;
        StopMovement();
    }

    protected internal override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (_dragging)
        {
            // The glide speed follows the last frames of the drag, so a drag that stopped before the release does not glide.
            _velocity = Vector2.Lerp(_velocity, _dragMoved / dt, Math.Min(1f, dt * 10f));
            _dragMoved = Vector2.Zero;
            return;
        }

        // Stryker disable once Statement : a shortcut: gliding at no speed moves nothing
        if (_velocity == Vector2.Zero)
        {
            return;
        }

        Vector2 wanted = _velocity * dt;
        Vector2 moved = MoveBy(wanted);
        _velocity = new Vector2(MathF.Abs(moved.X - wanted.X) > 0.01f ? 0f : _velocity.X, MathF.Abs(moved.Y - wanted.Y) > 0.01f ? 0f : _velocity.Y);
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
        }
    }

    // Stryker disable once Conditional : MoveBy leaves an axis the view does not scroll alone anyway
    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);

    /// <summary>Moves the content by <paramref name="delta"/> (viewport units), clamped to the edges; answers the move made.</summary>
    private Vector2 MoveBy(Vector2 delta)
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }

        Rect view = ViewRect.Rect;
        Rect content = ScrollGeometry.ContentBounds(ViewRect, Content);
        var moved = new Vector2(
            Horizontal ? Clamp(view.X, view.XMax, content.X, content.XMax, delta.X, fitsAtStart: true) : 0f,
            Vertical ? Clamp(view.Y, view.YMax, content.Y, content.YMax, delta.Y, fitsAtStart: false) : 0f);
        if (moved.LengthSquared() > 1e-8f)
        {
            ScrollGeometry.Move(ViewRect, Content, moved);
            Notify.Raise(ValueChanged, new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition), $"scroll view '{Name}'");
        }

        return moved;
    }

    /// <summary>
    /// The move along one axis that keeps the content over the view: content larger than the view may not open a
    /// gap at either edge; smaller content sits at the start (left) or, for the vertical axis, at the top.
    /// </summary>
    private static float Clamp(float viewMin, float viewMax, float contentMin, float contentMax, float delta, bool fitsAtStart)
    {
        float min = contentMin + delta, max = contentMax + delta;
        // Stryker disable once Equality : content exactly the view's size has no room to move either way
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            return fitsAtStart ? viewMin - contentMin : viewMax - contentMax;
        }

        // Stryker disable once Equality : at the edge the correction is zero
        if (min > viewMin)
        {
            delta -= min - viewMin;
        }
        // Stryker disable once Equality : at the edge the correction is zero
        else if (max < viewMax)
        {
            delta += viewMax - max;
        }

        return delta;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return axis == 1 ? 1f : 0f;
        }

        Rect view = ViewRect.Rect;
        Rect content = ScrollGeometry.ContentBounds(ViewRect, Content);
        float hidden = RectTransform.Get(content.Size, axis) - RectTransform.Get(view.Size, axis);
        if (hidden <= 0.001f)
        {
            return axis == 1 ? 1f : 0f;
        }

        return Math.Clamp((RectTransform.Get(view.Min, axis) - RectTransform.Get(content.Min, axis)) / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        Rect view = ViewRect.Rect;
        Rect content = ScrollGeometry.ContentBounds(ViewRect, Content);
        float hidden = RectTransform.Get(content.Size, axis) - RectTransform.Get(view.Size, axis);
        float wantedMin = RectTransform.Get(view.Min, axis) - (Math.Clamp(value, 0f, 1f) * Math.Max(0f, hidden));
        StopMovement();
        MoveBy(RectTransform.With(Vector2.Zero, axis, wantedMin - RectTransform.Get(content.Min, axis)));
    }
}
