using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// Shapes that scene builders repeat: canvases, placed rectangles, panels, labels, pictures, buttons.
/// Positions and sizes are in reference pixels (1080×1920), measured from the parent's top-left corner.
/// </summary>
internal static class Ui
{
    public const float StageWidth = 1080f;
    public const float StageHeight = 1920f;

    public static readonly Vector2 referenceResolution = new(StageWidth, StageHeight);

    /// <summary>The width-to-height ratio of the stage (9:16).</summary>
    public const float StageAspect = StageWidth / StageHeight;

    /// <summary>
    /// A screen-space canvas and its stage: a 1080×1920 area that the scaler fits whole into any window (following
    /// the width on taller windows, the height on wider ones), centred and clipped. Scene content goes on the stage.
    /// </summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        SceneObject canvas = scene.CreateObject(name, null, new RectTransform());
        canvas.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = referenceResolution;
            s.MatchWidthOrHeight = 1f;
        });
        canvas.AddComponent<CanvasScalerController>(c =>
        {
            c._aspectValues = [StageAspect, float.MaxValue];
            c._scaleValues = [0f, 1f];
            c._canvasScaler = scaler;
        });
        canvas.AddComponent<ScalerFollowsWindow>();

        var stageRect = new RectTransform
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = referenceResolution,
        };
        SceneObject stage = canvas.CreateChild("Stage", stageRect);
        stage.AddComponent<RectMask>();
        return stage;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose top-left corner is <paramref name="topLeft"/> inside the parent.</summary>
    public static SceneObject Place(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rect = new RectTransform
        {
            AnchorMin = new Vector2(0f, 1f),
            AnchorMax = new Vector2(0f, 1f),
            Pivot = new Vector2(0f, 1f),
            SizeDelta = size,
            AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y),
        };
        return parent.CreateChild(name, rect);
    }

    /// <summary>A rectangle centred horizontally in the parent, its top edge <paramref name="top"/> below the parent's.</summary>
    public static SceneObject Centered(SceneObject parent, string name, float top, Vector2 size)
    {
        var rect = new RectTransform
        {
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            SizeDelta = size,
            AnchoredPosition = new Vector2(0f, -top),
        };
        return parent.CreateChild(name, rect);
    }

    /// <summary>A rectangle that fills the parent, less the given margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        var rect = new RectTransform
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(-(left + right), -(top + bottom)),
            AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f),
        };
        return parent.CreateChild(name, rect);
    }

    /// <summary>A full-width band at the bottom of the parent.</summary>
    public static SceneObject Bottom(SceneObject parent, string name, float height)
    {
        var rect = new RectTransform
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(1f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            SizeDelta = new Vector2(0f, height),
            AnchoredPosition = Vector2.Zero,
        };
        return parent.CreateChild(name, rect);
    }

    public static Image Panel(SceneObject target, Color4 color, float cornerRadius = 0f, bool raycast = false) =>
        target.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = raycast;
        });

    public static Label Text(
        SceneObject target,
        string text,
        float size = TypeScale.Body,
        Color4? color = null,
        HorizontalAlignment align = HorizontalAlignment.Left,
        VerticalAlignment valign = VerticalAlignment.Top,
        bool bold = false) =>
        target.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? Palette.ink;
            l.HorizontalAlignment = align;
            l.VerticalAlignment = valign;
            if (bold)
            {
                l.Font = Fonts.Bold;
            }
        });

    /// <summary>
    /// An SVG picture drawn at its own aspect ratio inside the rectangle. In a scene that warms up on workers
    /// (<see cref="SceneWarmUp"/>) a picture not made yet is made on a worker.
    /// </summary>
    public static Image Picture(SceneObject target, string name, int rasterWidth, Color4? tint = null) =>
        target.AddComponent<Image>(i =>
        {
            SceneWarmUp.Picture(target.Scene, name, rasterWidth, texture => i.Texture = texture);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            i.Color = tint ?? Color4.White;
        });
}
