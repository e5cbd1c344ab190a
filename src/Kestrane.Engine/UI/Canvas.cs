using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.UI;

/// <summary>
/// The root of an interface tree. A root canvas covers its surface: the window (a screen-space overlay, drawn
/// after every camera) or, with <see cref="TargetCamera"/> set, that camera's picture. Its object needs a
/// <see cref="RectTransform"/>; the canvas sets it every layout pass, so world units under it are the surface's
/// pixels, origin bottom-left. Overlays draw by <see cref="SortOrder"/>, then in hierarchy order; a canvas inside
/// another canvas is simply part of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>Null: an overlay on the window. Set: drawn by this camera, after its world content, into its target.</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>Surface pixels per canvas unit, as set by the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The surface the canvas was last fitted to (zero before the first frame).</summary>
    internal Vector2 SurfaceSize { get; private set; }

    internal float SurfaceDpi { get; private set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform: create its object with new RectTransform().");

    /// <summary>
    /// Brings every root canvas of the loaded scenes up to date now, as the layout phase would: each is fitted to
    /// the surface it was last fitted to, and its layout groups and fitters are settled
    /// (<see cref="LayoutRebuilder.RebuildNow"/>). For code that needs final positions before the frame's layout,
    /// such as a start-up step that reads where elements ended up. Before the first frame a canvas keeps its size.
    /// </summary>
    public static void UpdateAllNow(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var roots = new List<Canvas>();
        CollectRoots(runtime, [], roots);
        for (int i = 0; i < roots.Count; i++)
        {
            Canvas canvas = roots[i];
            if (canvas.SurfaceSize != Vector2.Zero)
            {
                canvas.FitTo(canvas.SurfaceSize, canvas.SurfaceDpi);
            }

            LayoutRebuilder.RebuildNow(canvas.RectTransform);
        }
    }

    /// <summary>Fills <paramref name="roots"/> with the root canvases of the loaded scenes (active, enabled) in hierarchy order.</summary>
    internal static void CollectRoots(Runtime runtime, List<Scene> sceneScratch, List<Canvas> roots)
    {
        roots.Clear();
        sceneScratch.Clear();
        runtime.Scenes.AddSearchableScenes(sceneScratch);
        for (int s = 0; s < sceneScratch.Count; s++)
        {
            IReadOnlyList<SceneObject> objects = sceneScratch[s].RootObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                CollectRoots(objects[i], roots);
            }
        }
    }

    /// <summary>Orders by sort order, keeping hierarchy order among equals (insertion sort: no allocation, few items).</summary>
    internal static void SortBySortOrder(List<Canvas> canvases)
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    /// <summary>Fits the canvas to a surface of <paramref name="surface"/> pixels.</summary>
    internal void FitTo(Vector2 surface, float dpiScale)
    {
        SurfaceSize = surface;
        SurfaceDpi = dpiScale;
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.Enabled ? scaler.ScaleFor(surface, dpiScale) : dpiScale;
        if (scale <= 0f || float.IsNaN(scale))
        {
            scale = 1f;
        }

        ScaleFactor = scale;
        RectTransform rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = surface / scale;
        if (rect.AnchoredPosition != Vector2.Zero)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        var localScale = new Vector3(scale, scale, 1f);
        if (rect.LocalScale != localScale)
        {
            rect.LocalScale = localScale;
        }
    }

    private static void CollectRoots(SceneObject node, List<Canvas> roots)
    {
        // Stryker disable once Statement : under an inactive object no canvas is active, so none is collected either way
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        Canvas? canvas = node.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsActiveAndEnabled)
        {
            roots.Add(canvas);
            return;
        }

        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectRoots(children[i], roots);
        }
    }
}
