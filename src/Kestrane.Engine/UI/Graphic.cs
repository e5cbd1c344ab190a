using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI;

/// <summary>
/// Something drawn in a <see cref="RectTransform"/>'s rectangle. Under a canvas it draws in canvas order; without
/// one it is world content drawn by cameras, its rectangle in world units. <see cref="RaycastTarget"/> graphics are
/// what the pointer can hit; the hit goes to the nearest handler up the hierarchy.
/// </summary>
public abstract class Graphic : Component
{
    public Color4 Color { get; set; } = Color4.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a control's colour transition; multiplies <see cref="Color"/> when drawn.</summary>
    public Color4 Tint { get; set; } = Color4.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform: create its object with new RectTransform().");

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color4 DrawColor => Color * Tint;

    /// <summary>Whether the world point is on this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    protected internal abstract void Draw(DrawContext context);
}
