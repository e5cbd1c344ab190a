using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI;

/// <summary>
/// Sits on a canvas and sets how many screen pixels one canvas unit covers. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the content is designed at <see cref="ReferenceResolution"/>
/// and scaled to the screen: <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height, and values between
/// blend the two on a log scale (so halving one and doubling the other cancel out).
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public float MatchWidthOrHeight { get; set; }

    /// <summary>Extra factor for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float t = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * t));
    }

    /// <summary>Canvas units to pixels for a surface of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen, float dpiScale) => Mode == CanvasScaleMode.ScaleWithScreenSize
        ? ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight)
        : ScaleFactor * dpiScale;
}
