using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using ViewCamera = Kestrane.Engine.Rendering.Camera;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// Keeps the main camera's orthographic size at half the height of its canvas, in canvas units, so that one unit
/// of the main camera's view is one canvas unit. The camera input sizes the feed's picture in view units and the
/// picture lives under the canvas; without this the two differ whenever the window's shape differs from the
/// canvas's reference shape. Sits on the canvas object (or is given the canvas) and follows every frame; a set-up
/// run by an input event reads the previous frame's size, which differs only in a frame where the window resized.
/// </summary>
public sealed class MainCameraFollowsCanvas : Component
{
    internal RectTransform? _canvas;

    private ViewCamera? _camera;

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        RectTransform? canvas = _canvas ?? Transform as RectTransform;
        if (canvas is null)
        {
            return;
        }

        if (!_camera.IsLive() || !_camera!.IsActiveAndEnabled)
        {
            _camera = ViewCamera.FindMain(Runtime);
        }

        float half = canvas.Size.Y / 2f;
        if (_camera is not null && half > 0f && _camera.OrthographicSize != half)
        {
            _camera.OrthographicSize = half;
        }
    }
}
