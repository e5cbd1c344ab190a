using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// What a scene built in steps would otherwise make on the main thread in its first frames, made on workers while
/// the build goes on: while it is open, <see cref="Picture"/> (and so <see cref="Ui.Picture"/>) in that scene hands
/// pictures not made yet to workers instead of rasterising them on the main thread; <see cref="Settle"/>, the
/// build's last steps, rasterises the text faces its labels draw at the window's scale (the report's at its picture's), waits for both over frames,
/// and hands each picture to its user, all before the scene can activate. Main thread only.
/// </summary>
internal sealed class SceneWarmUp : IDisposable
{
    private static readonly Dictionary<Scene, SceneWarmUp> open = [];

    // Two workers at most: the main thread keeps drawing the running screen and must not be crowded out.
    private static readonly SemaphoreSlim workers = new(2);
    private readonly Scene _scene;
    private readonly List<(Action<Texture> Use, Task<Texture> Picture)> _pictures = [];
    private readonly List<Task> _work = [];

    private SceneWarmUp(Scene scene) => _scene = scene;

    public static SceneWarmUp Open(Scene scene)
    {
        var warmUp = new SceneWarmUp(scene);
        open[scene] = warmUp;
        return warmUp;
    }

    /// <summary>The open warm-up of <paramref name="scene"/>, or null when its pictures are made at once.</summary>
    public static SceneWarmUp? For(Scene scene) => open.GetValueOrDefault(scene);

    /// <summary>
    /// Hands the picture to <paramref name="use"/>: at once when it is made or <paramref name="scene"/> has no open
    /// warm-up, otherwise once a worker has made it, in the build's last steps.
    /// </summary>
    public static void Picture(Scene scene, string name, int width, Action<Texture> use)
    {
        if (!Pictures.IsMade(name, width) && For(scene) is { } warmUp)
        {
            warmUp._pictures.Add((use, OnWorker(() => Pictures.Get(name, width))));
        }
        else
        {
            use(Pictures.Get(name, width));
        }
    }

    /// <summary>Runs <paramref name="work"/> (thread-safe preparation the scene's first frame would do) on a worker; <see cref="Settle"/> waits for it.</summary>
    public void Run(Action work) => _work.Add(OnWorker(() =>
    {
        work();
        return true;
    }));

    /// <summary>Build steps that end once every picture and face is made; progress stays at <paramref name="progress"/>.</summary>
    public IEnumerable<float> Settle(float progress)
    {
        Task faces = Task.WhenAll(FacesOfLabels().Select(face => OnWorker(() => face.Font.GetFace(face.PixelSize))));
        for (int i = 0; i < _pictures.Count; i++)
        {
            while (!_pictures[i].Picture.IsCompleted)
            {
                yield return progress;
            }

            // A picture that failed to load fails here, on the main thread, as it would have in the builder.
            _pictures[i].Use(_pictures[i].Picture.GetAwaiter().GetResult());
        }

        _pictures.Clear();
        Task work = Task.WhenAll(_work);
        while (!faces.IsCompleted || !work.IsCompleted)
        {
            yield return progress;
        }

        // Failed preparation fails here, on the main thread, as it would have in the first frame.
        work.GetAwaiter().GetResult();
        _work.Clear();
    }

    public void Dispose() => open.Remove(_scene);

    private static Task<T> OnWorker<T>(Func<T> make) => Task.Run(async () =>
    {
        await workers.WaitAsync().ConfigureAwait(false);
        try
        {
            return make();
        }
        finally
        {
            workers.Release();
        }
    });

    /// <summary>
    /// Every font and pixel size the scene's labels draw at: at the window's present scale, or, under a canvas drawn
    /// into a camera's target (the report), at that target's scale.
    /// </summary>
    private HashSet<(Font Font, int PixelSize)> FacesOfLabels()
    {
        var faces = new HashSet<(Font, int)>();
        IRenderBackend? surface = Services.Find<RenderSystem>()?.Backend;
        if (surface is null)
        {
            return faces;
        }

        // The canvas fits the reference stage into the window or its target, as the canvas scaler does.
        float windowScale = FitScale(surface.SurfaceWidth, surface.SurfaceHeight, Ui.referenceResolution);
        foreach (SceneObject root in _scene.RootObjects)
        {
            float scale = root.GetComponent<Canvas>()?.TargetCamera?.TargetTexture is { } target
                ? FitScale(target.Width, target.Height, root.GetComponent<CanvasScaler>()?.ReferenceResolution ?? Ui.referenceResolution)
                : windowScale;
            foreach (Label label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                faces.Add((label.Font ?? Fonts.Regular, Math.Max(1, (int)MathF.Round(label.FontSize * scale))));
            }
        }

        return faces;
    }

    private static float FitScale(float width, float height, Vector2 reference) => MathF.Min(width / reference.X, height / reference.Y);
}
