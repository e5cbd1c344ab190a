using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// Draws the frame in the render phase:
/// <list type="number">
/// <item>Window cameras by <see cref="Camera.Depth"/> (lowest first): clear, world content (meshes and graphics
/// outside canvases, in hierarchy order), then the canvases bound to that camera.</item>
/// <item>Overlay canvases by <see cref="Canvas.SortOrder"/>, then hierarchy order; inside a canvas, parents before
/// children, siblings in order, so later siblings are on top. A <see cref="RectMask"/> clips its object's
/// descendants to its rectangle; a subtree clipped to nothing is skipped.</item>
/// </list>
/// Without any window camera the window is cleared to <see cref="ClearColor"/>. Cameras with a target texture draw
/// only through <see cref="RenderCamera"/>. The host registers this system in <see cref="Services"/> so
/// components that render a camera on demand can reach it.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private readonly List<Scene> _scenes = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _bound = [];
    private Runtime? _runtime;
    private Action<Texture>? _capture;

    public RenderSystem(IRenderBackend backend)
    {
        // Stryker disable once Statement : the draw context made next makes the same check
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        Context = new DrawContext(backend);
    }

    public IRenderBackend Backend { get; }

    public DrawContext Context { get; }

    public Color4 ClearColor { get; set; } = Color4.White;

    /// <summary>While true, frames run without drawing (the window keeps its last picture, or none yet).</summary>
    public bool Held { get; set; }

    public void Render(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Held)
        {
            return;
        }

        _runtime = runtime;
        CollectCameras(runtime);
        Canvas.CollectRoots(runtime, _scenes, _canvases);
        Canvas.SortBySortOrder(_canvases);

        Backend.BeginTarget(null);
        bool cleared = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera camera = _cameras[i];
            if (camera.TargetTexture is null)
            {
                if (!cleared && !camera.ClearsTarget)
                {
                    Backend.Clear(ClearColor);
                }

                cleared = true;
                DrawCamera(camera, Backend.SurfaceWidth, Backend.SurfaceHeight);
            }
        }

        if (!cleared)
        {
            Backend.Clear(ClearColor);
        }

        Context.WorldToTarget = System.Numerics.Matrix4x4.Identity;
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].TargetCamera is null)
            {
                DrawTree(_canvases[i].SceneObject, 1f);
            }
        }

        if (_capture is not null)
        {
            Action<Texture> capture = _capture;
            _capture = null;
            capture(Backend.CaptureSurface());
        }

        Backend.EndTarget();
    }

    /// <summary>Hands the window's picture to <paramref name="onCaptured"/> at the end of the next render, before it is shown.</summary>
    public void CaptureNextFrame(Action<Texture> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        _capture = onCaptured;
    }

    /// <summary>Renders <paramref name="camera"/> once, now, into its target texture (or the window).</summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _runtime = camera.Runtime;
        Canvas.CollectRoots(_runtime, _scenes, _canvases);
        Canvas.SortBySortOrder(_canvases);
        RenderTexture? target = camera.TargetTexture;
        int width = target?.Width ?? Backend.SurfaceWidth;
        int height = target?.Height ?? Backend.SurfaceHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (ReferenceEquals(_canvases[i].TargetCamera, camera))
            {
                _canvases[i].FitTo(new System.Numerics.Vector2(width, height), target is null ? Backend.DpiScale : 1f);
            }
        }

        Backend.BeginTarget(target);
        DrawCamera(camera, width, height);
        Backend.EndTarget();
    }

    /// <summary>Copies a render texture's pixels into <paramref name="destination"/> (resized to match), row 0 at the bottom.</summary>
    public void ReadPixels(RenderTexture source, Texture destination) => Backend.ReadPixels(source, destination);

    private void DrawCamera(Camera camera, int width, int height)
    {
        if (camera.ClearsTarget)
        {
            Backend.Clear(camera.ClearColor);
        }

        Context.WorldToTarget = camera.WorldToPixels(width, height);
        for (int s = 0; s < _scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = _scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                DrawWorld(roots[i]);
            }
        }

        Context.WorldToTarget = System.Numerics.Matrix4x4.Identity;
        _bound.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (ReferenceEquals(_canvases[i].TargetCamera, camera))
            {
                _bound.Add(_canvases[i]);
            }
        }

        for (int i = 0; i < _bound.Count; i++)
        {
            DrawTree(_bound[i].SceneObject, 1f);
        }
    }

    private void DrawWorld(SceneObject node)
    {
        if (!node.ActiveInHierarchy || node.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
        {
            return;
        }

        DrawComponents(node);
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawWorld(children[i]);
        }
    }

    private void DrawTree(SceneObject node, float alpha)
    {
        // Stryker disable once Block,Statement : an inactive subtree would draw nothing anyway, its components being inactive
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
        }

        if (alpha <= 0f)
        {
            return;
        }

        Context.Alpha = alpha;
        DrawComponents(node);
        IReadOnlyList<SceneObject> children = node.Children;
        bool clips = children.Count > 0 && node.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && node.Transform is RectTransform;
        if (clips)
        {
            Context.PushClip(node.Transform.LocalToWorld, ((RectTransform)node.Transform).Rect);
        }

        if (!Context.IsClippedOut)
        {
            for (int i = 0; i < children.Count; i++)
            {
                DrawTree(children[i], alpha);
            }
        }

        if (clips)
        {
            Context.PopClip();
        }

        Context.Alpha = 1f;
    }

    private void DrawComponents(SceneObject node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is Graphic graphic)
            {
                graphic.Draw(Context);
            }
            else if (component is MeshRenderer renderer)
            {
                renderer.Draw(Context);
            }
        }
    }

    private void CollectCameras(Runtime runtime)
    {
        _cameras.Clear();
        _scenes.Clear();
        runtime.Scenes.AddSearchableScenes(_scenes);
        for (int s = 0; s < _scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = _scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(_cameras);
            }
        }

        // Insertion sort by depth keeps hierarchy order among equals and allocates nothing.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera item = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > item.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = item;
        }

        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            if (!_cameras[i].IsActiveAndEnabled)
            {
                _cameras.RemoveAt(i);
            }
        }
    }
}
