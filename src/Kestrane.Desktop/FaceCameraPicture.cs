using Kestrane.Engine.Media.Camera;
using SkiaSharp;

namespace Kestrane.Desktop;

/// <summary>
/// The virtual camera's built-in picture, the app's stand-in for a client: a head-and-shoulders silhouette on a beige
/// wall, breathing slowly (a 1.5 % scale over four seconds) under a light that drifts from side to side, so the feed
/// visibly lives. Paints, the shoulders and the light's gradient are made once; each frame only draws.
/// </summary>
internal sealed class FaceCameraPicture : DrawnCameraPicture
{
    private const double BreathSeconds = 4.0;
    private const double LightSeconds = 9.0;

    private static readonly SKColor wall = new(0xE8, 0xD6, 0xC0);
    private static readonly SKColor skin = new(0xB8, 0x8C, 0x70);

    private readonly SKPaint _silhouette = new() { Color = skin, IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _light = new() { IsAntialias = true };
    private readonly SKPath _shoulders = BuildShoulders();

    public FaceCameraPicture()
        : base(animated: true)
    {
        // A unit-radius gradient, scaled at draw time, so one shader serves every frame size.
        _light.Shader = SKShader.CreateRadialGradient(
            SKPoint.Empty, 1f, [new SKColor(0xFF, 0xF6, 0xE8, 0x90), new SKColor(0xFF, 0xF6, 0xE8, 0x00)], SKShaderTileMode.Clamp);
    }

    protected override void Draw(SKCanvas canvas, float width, float height, double seconds)
    {
        float unit = Math.Min(width, height);
        canvas.Clear(wall);

        float drift = (float)Math.Sin(seconds * 2 * Math.PI / LightSeconds);
        canvas.Save();
        canvas.Translate((width / 2f) + (drift * width * 0.3f), height * 0.3f);
        canvas.Scale(unit * 0.7f);
        canvas.DrawCircle(0, 0, 1f, _light);
        canvas.Restore();

        float breath = 1f + (0.015f * (float)Math.Sin(seconds * 2 * Math.PI / BreathSeconds));
        canvas.Save();
        canvas.Translate(width / 2f, height * 0.5f);
        canvas.Scale(unit * breath);
        DrawSilhouette(canvas);
        canvas.Restore();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // The base has already stopped drawing, so the paints can go.
        if (disposing)
        {
            _light.Shader?.Dispose();
            _light.Dispose();
            _silhouette.Dispose();
            _shoulders.Dispose();
        }
    }

    // In units of the picture's shorter side, centred on the middle of the picture, y down.
    private void DrawSilhouette(SKCanvas canvas)
    {
        canvas.DrawOval(0f, -0.08f, 0.2f, 0.26f, _silhouette);
        canvas.DrawOval(-0.2f, -0.06f, 0.035f, 0.06f, _silhouette);
        canvas.DrawOval(0.2f, -0.06f, 0.035f, 0.06f, _silhouette);
        canvas.DrawRect(-0.08f, 0.12f, 0.16f, 0.16f, _silhouette);

        canvas.DrawPath(_shoulders, _silhouette);
    }

    private static SKPath BuildShoulders()
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(-0.6f, 0.75f);
        builder.CubicTo(-0.55f, 0.35f, -0.3f, 0.26f, 0f, 0.25f);
        builder.CubicTo(0.3f, 0.26f, 0.55f, 0.35f, 0.6f, 0.75f);
        builder.Close();
        return builder.Detach();
    }
}
