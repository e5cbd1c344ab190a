using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// A filled rectangle, optionally with round corners, or a picture (<see cref="Texture"/>) tinted by the colour.
/// Round corners apply to plain fills; pictures with transparent corners carry their own shape.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Corner radius in local units (canvas units under a canvas).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fits the picture inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Rect rect = RectTransform.Rect;
        if (Texture is { IsDisposed: false } texture)
        {
            if (PreserveAspect)
            {
                rect = Fit(rect, texture.Width / (float)texture.Height);
            }

            context.FillRect(Transform.LocalToWorld, rect, DrawColor, texture, Rect.Unit);
        }
        // Stryker disable once Equality : a zero radius is drawn as a plain rectangle by either call
        else if (CornerRadius > 0f)
        {
            context.FillRoundedRect(Transform.LocalToWorld, rect, CornerRadius, DrawColor);
        }
        else
        {
            context.FillRect(Transform.LocalToWorld, rect, DrawColor);
        }
    }

    private static Rect Fit(Rect rect, float aspect)
    {
        // Stryker disable once Equality : at the picture's own aspect both ways give the whole rectangle
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
        }

        float height = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
    }
}
