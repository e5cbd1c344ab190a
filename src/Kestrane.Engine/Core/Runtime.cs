using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Kestrane.Engine.Assets;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Core;

/// <summary>
/// Owns the scenes, the frame loop and the component life cycle. A host runs it like this:
/// <code>
/// var runtime = new Runtime(new StopwatchFrameClock());
/// runtime.Scenes.Register("Boot", BootScene.Build);
/// runtime.Scenes.Load("Boot");
/// while (!runtime.IsQuitRequested) runtime.RunFrame();
/// runtime.Quit();
/// </code>
/// <see cref="RequestQuit"/> may come from any thread (a signal handler, a button): the loop ends after the frame
/// under way, and <see cref="Quit"/> on the main thread waits for <see cref="Background"/> work before anything quits.
/// Component life cycle:
/// <list type="number">
/// <item>A scene load builds every object and sets component fields first; no hook runs while building.</item>
/// <item>Then, per object in hierarchy order (roots in order, parents before children), each component in order
/// gets <see cref="Component.OnCreate"/> and, if enabled, <see cref="Component.OnEnabled"/>.</item>
/// <item>A component added to an active object outside a load gets both at once, in <see cref="SceneObject.AddComponent{T}(Action{T})"/>.</item>
/// <item>An object inactive at load gets <see cref="Component.OnCreate"/> when it first becomes active in the hierarchy.</item>
/// <item><see cref="Component.OnStart"/> runs in the start phase of the frame, for every component that became
/// enabled since the last one, before any <see cref="Component.OnFrame"/> of that frame.</item>
/// <item>Deactivating an object (or an ancestor) calls <see cref="Component.OnDisabled"/> on its running components
/// and stops their routines; reactivating calls <see cref="Component.OnEnabled"/> again (never OnCreate twice).</item>
/// <item><see cref="Destroy(EngineObject)"/> makes the target not live at once, calls OnDisabled (if running) then
/// <see cref="Component.OnDestroyed"/> (if created); nothing is called afterwards; lists drop it at cleanup.</item>
/// <item><see cref="SetPaused"/> and <see cref="Quit"/> reach running components only.</item>
/// </list>
/// Frame order (<see cref="RunFrame"/>):
/// <list type="number">
/// <item>Time: the clock's delta is added to <see cref="Time"/>; pending scene loads and unloads advance one stage.</item>
/// <item>Input: the main-thread queue is drained, then each system's <see cref="IFrameSystem.ProcessInput"/>.</item>
/// <item>Start: pending <see cref="Component.OnStart"/>.</item>
/// <item>Frame: <see cref="Component.OnFrame"/>.</item>
/// <item>Routines: routines waiting for a frame, seconds, a condition or another routine.</item>
/// <item>Layout: each system's <see cref="IFrameSystem.Layout"/>.</item>
/// <item>Render: each system's <see cref="IFrameSystem.Render"/>.</item>
/// <item>End of frame: routines that yielded <see cref="Wait.EndOfFrame"/>.</item>
/// <item>Cleanup: destroyed components and objects leave their lists; finished routines are dropped.</item>
/// </list>
/// </summary>
public sealed class Runtime
{
    private readonly IFrameClock _clock;
    private readonly List<IFrameSystem> _systems = [];
    private readonly List<Scene> _searchScratch = [];
    private volatile bool _quitRequested;
    private bool _quit;

    public Runtime(IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    public FrameTime Time { get; } = new();

    public SceneManager Scenes { get; }

    public AssetRegistry Assets { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Worker-thread work that <see cref="Quit"/> waits for (file writes), so it is not cut off by the process ending.</summary>
    public BackgroundWork Background { get; } = new();

    /// <summary>
    /// How long <see cref="Quit"/> waits for <see cref="Background"/> work. A write that hangs (a stalled network folder)
    /// must not keep the app from ending; a save takes well under a second.
    /// </summary>
    public TimeSpan QuitWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The step of the frame being run; <see cref="FramePhase.Idle"/> between frames.</summary>
    public FramePhase Phase { get; private set; }

    public bool IsQuitRequested => _quitRequested;

    public bool IsPaused { get; private set; }

    /// <summary>Raised once by <see cref="Quit"/>, after the components heard OnQuit and before scenes are destroyed.</summary>
    public event Action? Quitting;

    internal ComponentLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal int FrameComponentCount => Lifecycle.FrameComponentCount;

    /// <summary>Registers this runtime in <see cref="Services"/> for code without a scene object to ask.</summary>
    public void MakeCurrent() => Services.Set(this);

    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems.Add(system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    public void RunFrame()
    {
        if (_quit)
        {
            throw new InvalidOperationException("The runtime has quit; no more frames can run.");
        }

        Phase = FramePhase.Time;
        Time.Advance(_clock.NextFrameDelta());
        Scenes.ProcessOperations();

        Phase = FramePhase.Input;
        MainThread.Drain();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ProcessInput(this);
        }

        Phase = FramePhase.Start;
        Lifecycle.RunPendingStarts();

        Phase = FramePhase.Frame;
        Lifecycle.RunFrame();

        Phase = FramePhase.Routines;
        Routines.RunFrameStep();

        Phase = FramePhase.Layout;
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Layout(this);
        }

        Phase = FramePhase.Render;
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Render(this);
        }

        Phase = FramePhase.EndOfFrame;
        Routines.RunEndOfFrameStep();

        Phase = FramePhase.Cleanup;
        Lifecycle.Cleanup();
        Routines.RemoveDone();
        Phase = FramePhase.Idle;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Asks the host loop to stop after the current frame. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Lifecycle.BroadcastPause(SearchScenes(), paused);
    }

    /// <summary>
    /// Waits for <see cref="Background"/> work (at most <see cref="QuitWaitLimit"/>), then OnQuit to running components,
    /// then <see cref="Quitting"/> (the store flushes there), then every scene is destroyed. Main thread.
    /// </summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        _quitRequested = true;
        if (!Background.WaitForAll(QuitWaitLimit))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"[Runtime] {Background.PendingCount} background tasks had not ended {QuitWaitLimit.TotalSeconds:0.##} s after the quit; quitting without them."));
        }

        Lifecycle.BroadcastQuit(SearchScenes());
        try
        {
            Quitting?.Invoke();
        }
#pragma warning disable CA1031 // Shutdown goes on; the failure is reported.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"A quit listener failed: {ex}");
        }

        Scenes.UnloadAll();
        Lifecycle.Cleanup();
        Routines.RemoveDone();
    }

    /// <summary>Destroys a scene object (with its subtree), a component or a settings asset. See the life cycle above.</summary>
    public void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case Component component:
                Lifecycle.Destroy(component);
                break;
            case SceneObject sceneObject:
                Lifecycle.Destroy(sceneObject);
                break;
            case SettingsAsset asset:
                Assets.Destroy(asset);
                break;
            default:
                throw new ArgumentException($"{target.GetType().Name} cannot be destroyed by the runtime.", nameof(target));
        }
    }

    /// <summary>Creates a root object in the active scene (for objects made at run time rather than by scene data).</summary>
    public SceneObject CreateObject(string name)
    {
        Scene scene = Scenes.ActiveScene ?? Scenes.KeptAliveScene;
        return scene.CreateObject(name);
    }

    /// <summary>The first component of class <typeparamref name="T"/> on an active object of the loaded scenes.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        IReadOnlyList<Scene> scenes = SearchScenes();
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                T? found = roots[r].GetComponentInChildren<T>(includeInactive: false);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of class <typeparamref name="T"/> on active objects of the loaded scenes, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        IReadOnlyList<Scene> scenes = SearchScenes();
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(found, includeInactive);
            }
        }

        return found;
    }

    /// <summary>The first active object with this tag (ordinal) in the loaded scenes, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        IReadOnlyList<Scene> scenes = SearchScenes();
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                SceneObject? found = FindWithTag(roots[r], tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindAllAssets<[DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)] T>()
        where T : class => Assets.FindAll<T>();

    private static SceneObject? FindWithTag(SceneObject node, string tag)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(node.Tag, tag, StringComparison.Ordinal))
        {
            return node;
        }

        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FindWithTag(children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private List<Scene> SearchScenes()
    {
        _searchScratch.Clear();
        Scenes.AddSearchableScenes(_searchScratch);
        return _searchScratch;
    }
}
