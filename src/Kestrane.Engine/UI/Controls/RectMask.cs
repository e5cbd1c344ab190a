using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Clips its object's descendants to its rectangle: they are drawn only inside it (the object's own graphics are
/// not clipped) and the pointer hits them only there. A scroll view's viewport carries one. Nested masks clip to
/// the overlap. A rotated mask clips to its bounding box.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"RectMask on '{Name}' needs a RectTransform: create its object with new RectTransform().");

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> may reach what the mask clips.</summary>
    public bool Passes(Vector2 screenPoint) => !IsActiveAndEnabled || RectTransform.WorldRect.Contains(screenPoint);
}
