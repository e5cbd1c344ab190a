using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Shows a texture as is, through <see cref="UvRect"/> (the part of the texture shown, in 0–1 units). A live
/// feed is just a texture whose pixels change: whoever writes them calls <see cref="Texture.Apply"/> and the next
/// frame shows them.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = Rect.Unit;

    protected internal override void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Texture is { IsDisposed: false } texture)
        {
            context.FillRect(Transform.LocalToWorld, RectTransform.Rect, DrawColor, texture, UvRect);
        }
    }
}
