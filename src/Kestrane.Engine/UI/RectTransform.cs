using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.UI;

/// <summary>
/// The transform of interface objects: a rectangle placed by anchors in its parent's rectangle.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/> are fractions of the parent's rectangle; equal anchors pin a point, different ones stretch.</item>
/// <item>The size is the anchors' span plus <see cref="SizeDelta"/>; <see cref="Pivot"/> (fractions of the own rectangle) is the origin that
/// <see cref="AnchoredPosition"/> moves, and the point rotation and scale turn about.</item>
/// </list>
/// Under a screen-space canvas, world space is screen pixels with the origin bottom-left, so <see cref="Transform.Position"/>
/// of an element is where it is on screen.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Size minus the anchors' span: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    /// <summary>Goes up on every change of this transform's own values; layout caches compare it.</summary>
    public int Version { get; private set; }

    public Vector2 Size
    {
        get
        {
            Vector2 parent = ParentRect.Size;
            return ((_anchorMax - _anchorMin) * parent) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in this object's own space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Axis-aligned bounds of the four world corners (screen pixels under an overlay canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            return Rect.FromMinMax(min, max);
        }
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are written: pass a span of at least 4.", nameof(corners));
        }

        Rect r = Rect;
        Matrix4x4 m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>Whether a world point falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse))
        {
            return false;
        }

        Vector2 local = Vector2.Transform(world, inverse);
        return Rect.Contains(local);
    }

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Makes the size along <paramref name="axis"/> <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(LayoutAxis axis, float size)
    {
        int i = (int)axis;
        float span = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(ParentRect.Size, i);
        SizeDelta = With(_sizeDelta, i, size - span);
    }

    /// <summary>
    /// Places the rectangle along <paramref name="axis"/> the way layout groups do: anchored to the parent's left
    /// (or top) edge, its near edge <paramref name="offset"/> in, <paramref name="size"/> long (null: its current size).
    /// </summary>
    public void PlaceInParent(LayoutAxis axis, float offset, float? size)
    {
        int i = (int)axis;
        float length = size ?? Get(Size, i);
        float edge = axis == LayoutAxis.Horizontal ? 0f : 1f;
        AnchorMin = With(_anchorMin, i, edge);
        AnchorMax = With(_anchorMax, i, edge);
        SizeDelta = With(_sizeDelta, i, length);
        float position = axis == LayoutAxis.Horizontal ? offset + (_pivot.X * length) : -offset - ((1f - _pivot.Y) * length);
        Vector2 anchored = AnchoredPosition;
        if (Get(anchored, i) != position)
        {
            AnchoredPosition = With(anchored, i, position);
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected override Vector3 LocalPivotPosition()
    {
        Rect parent = ParentRect;
        Vector2 anchorMin = parent.PointAt(_anchorMin);
        Vector2 anchorMax = parent.PointAt(_anchorMax);
        Vector2 reference = Vector2.Lerp(anchorMin, anchorMax, _pivot);
        Vector3 local = LocalPosition;
        return new Vector3(reference.X + local.X, reference.Y + local.Y, local.Z);
    }

    protected override void OnChanged() => Version++;

    protected internal override void OnParentChanged() => Version++;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        OnChanged();
    }
}
