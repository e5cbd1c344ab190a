using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// A ring drawn just outside its rectangle while <see cref="Source"/> holds the focus (selected by keyboard or
/// pointer), so keyboard users always see where they are. Put it on a child that fills the control. With a
/// <see cref="HaloWidth"/> it is two-toned: a halo of <see cref="HaloColor"/> next to the control and the ring of
/// <see cref="Graphic.Color"/> outside it, so that one of the two stands out on any ground (a light ring on a dark
/// picture, a dark one on a light page) and the ring never merges into a control of its own colour.
/// </summary>
public sealed class FocusRing : Graphic
{
    private const int ArcSegments = 6;
    private Vector2[] _ring = [];
    private Vector2[] _halo = [];
    private Rect _builtFor;
    private float _builtHalo = -1f;

    // Stryker disable once Boolean : the ring fills its control, so a hit on it reaches the control either way
    public FocusRing() => RaycastTarget = false;

    public Selectable? Source { get; set; }

    /// <summary>Ring width in local units; it lies entirely outside the rectangle and its halo.</summary>
    public float Width { get; set; } = 6f;

    /// <summary>Width of the halo between the control and the ring, in local units; none when 0.</summary>
    public float HaloWidth { get; set; }

    public Color4 HaloColor { get; set; } = Color4.White;

    /// <summary>Corner radius of the control it surrounds.</summary>
    public float CornerRadius { get; set; }

    protected internal override void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Source is not { IsSelected: true } || !Source.IsInteractable())
        {
            return;
        }

        Rect rect = RectTransform.Rect;
        if (_ring.Length == 0 || rect != _builtFor || HaloWidth != _builtHalo)
        {
            _builtFor = rect;
            _builtHalo = HaloWidth;
            _ring = Outline(rect, HaloWidth + (Width / 2f), _ring);
            _halo = HaloWidth > 0f ? Outline(rect, HaloWidth / 2f, _halo) : [];
        }

        // The halo reaches under the ring's inner edge, so no sliver of the ground shows between the two.
        if (_halo.Length > 0)
        {
            context.DrawPolyline(Transform.LocalToWorld, _halo, HaloWidth + 1f, HaloColor * Tint);
        }

        context.DrawPolyline(Transform.LocalToWorld, _ring, Width, DrawColor);
    }

    /// <summary>A closed rounded rectangle <paramref name="grow"/> outside the control, in <paramref name="points"/> when it has the room.</summary>
    private Vector2[] Outline(Rect rect, float grow, Vector2[] points)
    {
        float radius = CornerRadius + grow;
        float left = rect.X - grow, bottom = rect.Y - grow, right = rect.X + rect.Width + grow, top = rect.Y + rect.Height + grow;
        Vector2[] centres = [new(right - radius, top - radius), new(left + radius, top - radius), new(left + radius, bottom + radius), new(right - radius, bottom + radius)];
        int length = (4 * (ArcSegments + 1)) + 1;
        Vector2[] outline = points.Length == length ? points : new Vector2[length];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            for (int s = 0; s <= ArcSegments; s++)
            {
                float angle = (corner + (s / (float)ArcSegments)) * (MathF.PI / 2f);
                outline[n++] = centres[corner] + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }

        outline[n] = outline[0];
        return outline;
    }
}
