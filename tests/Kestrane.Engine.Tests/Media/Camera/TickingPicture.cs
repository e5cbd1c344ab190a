using Kestrane.Engine.Media.Camera;
using SkiaSharp;

namespace Kestrane.Engine.Tests.Media.Camera;

/// <summary>An animated picture: one grey whose level climbs with the seconds, so every frame a moment later differs.</summary>
internal sealed class TickingPicture() : DrawnCameraPicture(animated: true)
{
    protected override void Draw(SKCanvas canvas, float width, float height, double seconds)
    {
        byte level = (byte)((int)(seconds * 600) % 256);
        canvas.Clear(new SKColor(level, level, level));
    }
}
