using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Picks the canvas scaler's width-or-height match from the screen's aspect ratio (width / height) through a step
/// table: the first threshold strictly above the aspect chooses its value, and past the last threshold the last
/// value holds. An aspect equal to a threshold falls into the next step. Set on every enabling only.
/// </summary>
public sealed class CanvasScalerController : Component
{
    internal float[]? _aspectValues;
    internal float[]? _scaleValues;
    internal CanvasScaler? _canvasScaler;

    protected override void OnEnabled()
    {
        _canvasScaler ??= GetComponent<CanvasScaler>();
        Init();
    }

    /// <summary>The table's value for <paramref name="aspect"/>, or null when the table is missing, empty or uneven.</summary>
    internal static float? Step(float[]? aspectValues, float[]? scaleValues, float aspect)
    {
        if (aspectValues is null || scaleValues is null || aspectValues.Length == 0 || aspectValues.Length != scaleValues.Length)
        {
            return null;
        }

        for (int i = 0; i < aspectValues.Length; i++)
        {
            if (aspectValues[i] > aspect)
            {
                return scaleValues[i];
            }
        }

        return scaleValues[^1];
    }

    private void Init()
    {
        IRenderBackend? screen = Services.Find<RenderSystem>()?.Backend;
        if (_canvasScaler is null || screen is null || screen.SurfaceHeight <= 0)
        {
            return;
        }

        float aspect = screen.SurfaceWidth / (float)screen.SurfaceHeight;
        if (Step(_aspectValues, _scaleValues, aspect) is float match)
        {
            _canvasScaler.MatchWidthOrHeight = match;
        }
    }
}
