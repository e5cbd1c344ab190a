using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// A ring drawn just outside its rectangle while <see cref="Source"/> holds the focus (selected by keyboard or
/// pointer), so keyboard users always see where they are. Put it on a child that fills the control.
/// </summary>
public sealed class FocusRing : Graphic
{
    private const int ArcSegments = 6;
    private Vector2[] _outline = [];
    private Rect _builtFor;

    // Stryker disable once Boolean : the ring fills its control, so a hit on it reaches the control either way
    public FocusRing() => RaycastTarget = false;

    public Selectable? Source { get; set; }

    /// <summary>Ring width in local units; it lies entirely outside the rectangle.</summary>
    public float Width { get; set; } = 6f;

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
        if (_outline.Length == 0 || rect != _builtFor)
        {
            BuildOutline(rect);
        }

        context.DrawPolyline(Transform.LocalToWorld, _outline, Width, DrawColor);
    }

    /// <summary>A closed rounded rectangle half a ring width outside the control, rebuilt only when its size changes.</summary>
    private void BuildOutline(Rect rect)
    {
        _builtFor = rect;
        float grow = Width / 2f;
        float radius = CornerRadius + grow;
        float left = rect.X - grow, bottom = rect.Y - grow, right = rect.X + rect.Width + grow, top = rect.Y + rect.Height + grow;
        Vector2[] centres = [new(right - radius, top - radius), new(left + radius, top - radius), new(left + radius, bottom + radius), new(right - radius, bottom + radius)];
        _outline = new Vector2[(4 * (ArcSegments + 1)) + 1];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            for (int s = 0; s <= ArcSegments; s++)
            {
                float angle = (corner + (s / (float)ArcSegments)) * (MathF.PI / 2f);
                _outline[n++] = centres[corner] + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }

        _outline[n] = _outline[0];
    }
}
