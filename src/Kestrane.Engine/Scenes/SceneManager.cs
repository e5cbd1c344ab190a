using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Scenes;

/// <summary>
/// The build list and the loaded scenes. Immediate loads build and activate before returning; asynchronous
/// loads and unloads advance once per frame, at the start of the frame (after time, before input). A scene built in
/// steps is built over as many frames as its steps need, a few milliseconds of them per frame, so a large scene
/// loads behind a running screen without a long frame.
/// </summary>
public sealed class SceneManager
{
    public const string KeptAliveSceneName = "KeptAlive";

    /// <summary>Progress of a built load that waits for its activation.</summary>
    private const float HeldProgress = 0.9f;

    private readonly Runtime _runtime;
    private readonly List<SceneDefinition> _buildList = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _operations = [];
    private int _nextHandle = 1;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        KeptAliveScene = new Scene(runtime, KeptAliveSceneName, -1, 0) { IsActivated = true };
    }

    /// <summary>Loaded scenes in load order, including ones still loading (see <see cref="Scene.IsLoaded"/>).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Holds objects marked with <see cref="KeepAlive"/>; never unloaded by scene loads.</summary>
    public Scene KeptAliveScene { get; }

    /// <summary>The scene new runtime objects go into, and the reference point of "next scene" loads.</summary>
    public Scene? ActiveScene { get; private set; }

    public int BuildListCount => _buildList.Count;

    public bool HasPendingOperations => _operations.Count > 0;

    /// <summary>
    /// Main-thread time per frame that an asynchronous load may spend on its scene's build steps. At least one step
    /// runs per frame, so a step should stay well under a frame.
    /// </summary>
    public TimeSpan BuildBudget { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        RegisterSteps(name, scene => InOneStep(build, scene));
    }

    /// <summary>Registers a scene built in steps (see <see cref="SceneDefinition"/>).</summary>
    public void RegisterSteps(string name, Func<Scene, IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (BuildIndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"Scene '{name}' is already in the build list.");
        }

        _buildList.Add(new SceneDefinition(name, build));
    }

    /// <summary>Position of <paramref name="name"/> in the build list (ordinal), or -1.</summary>
    public int BuildIndexOf(string name) => _buildList.FindIndex(d => string.Equals(d.Name, name, StringComparison.Ordinal));

    /// <summary>The first loaded scene of this exact name (ordinal), loaded fully or not; null when there is none.</summary>
    public Scene? GetLoadedScene(string name)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            if (string.Equals(_loaded[i].Name, name, StringComparison.Ordinal))
            {
                return _loaded[i];
            }
        }

        return null;
    }

    /// <summary>Builds and activates the scene now. Unknown names log an error and return null.</summary>
    public Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int buildIndex = ResolveOrReport(name);
        return buildIndex < 0 ? null : Load(buildIndex, mode);
    }

    public Scene? Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!IsValidBuildIndex(buildIndex))
        {
            return null;
        }

        Scene scene = StartBuild(buildIndex, out IEnumerator<float>? steps);
        while (steps is not null && RunStep(scene, ref steps))
        {
        }

        Activate(scene, mode);
        return scene;
    }

    /// <summary>Starts an asynchronous load. Unknown names log an error and give no handle.</summary>
    public SceneLoadOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        int buildIndex = ResolveOrReport(name);
        return buildIndex < 0 ? null : LoadAsync(buildIndex, mode);
    }

    public SceneLoadOperation? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!IsValidBuildIndex(buildIndex))
        {
            return null;
        }

        var operation = new SceneLoadOperation(_buildList[buildIndex].Name, buildIndex, mode, isUnload: false);
        _operations.Add(operation);
        return operation;
    }

    /// <summary>Unloads the first loaded scene with this build index; null (and a warning) when none is loaded.</summary>
    public SceneLoadOperation? UnloadAsync(int buildIndex)
    {
        Scene? scene = _loaded.Find(s => s.BuildIndex == buildIndex && !s.IsUnloaded);
        if (scene is null)
        {
            Log.Warning($"No loaded scene has build index {buildIndex}: nothing to unload.");
            return null;
        }

        return UnloadAsync(scene);
    }

    public SceneLoadOperation UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var operation = new SceneLoadOperation(scene.Name, scene.BuildIndex, SceneLoadMode.Additive, isUnload: true) { Scene = scene };
        _operations.Add(operation);
        return operation;
    }

    /// <summary>Moves the root of <paramref name="sceneObject"/> into the kept-alive scene.</summary>
    public void KeepAlive(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        SceneObject root = sceneObject;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (ReferenceEquals(root.Scene, KeptAliveScene))
        {
            return;
        }

        root.DetachFromParent();
        root.MoveToScene(KeptAliveScene);
        KeptAliveScene.AddRoot(root);
        _runtime.Lifecycle.RefreshActivity(root);
    }

    /// <summary>
    /// Advances every pending operation by at most one stage. Unloads go first, so a swap that queues the old
    /// scene's unload and lets the new one activate shows neither both scenes nor neither in any frame.
    /// </summary>
    internal void ProcessOperations()
    {
        int count = _operations.Count;
        for (int i = 0; i < count; i++)
        {
            SceneLoadOperation operation = _operations[i];
            if (operation.IsUnload)
            {
                Unload(operation.Scene!);
                operation.Complete();
            }
        }

        for (int i = 0; i < count; i++)
        {
            SceneLoadOperation operation = _operations[i];
            if (operation.IsUnload || operation.IsDone)
            {
                continue;
            }

            if (operation.Scene is null || operation.Steps is not null)
            {
                BuildWithinBudget(operation);
            }
            else if (operation.AllowActivation)
            {
                Activate(operation.Scene, operation.Mode);
                operation.Complete();
            }
        }

        _operations.RemoveAll(o => o.IsDone);
    }

    /// <summary>Destroys every scene, the kept-alive one last.</summary>
    internal void UnloadAll()
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            Unload(_loaded[i]);
        }

        DestroyRoots(KeptAliveScene);
    }

    internal void AddSearchableScenes(List<Scene> scenes)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            if (_loaded[i].IsLoaded)
            {
                scenes.Add(_loaded[i]);
            }
        }

        scenes.Add(KeptAliveScene);
    }

    private int ResolveOrReport(string name)
    {
        int buildIndex = BuildIndexOf(name);
        if (buildIndex < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list, so it cannot be loaded.");
        }

        return buildIndex;
    }

    private bool IsValidBuildIndex(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _buildList.Count)
        {
            return true;
        }

        Log.Error($"Build index {buildIndex} is outside the build list (0 to {_buildList.Count - 1}), so it cannot be loaded.");
        return false;
    }

    private static IEnumerable<float> InOneStep(Action<Scene> build, Scene scene)
    {
        build(scene);

        // Stryker disable once Statement : a builder of one step has built the scene at its first step, reported or not
        yield return 1f;
    }

    /// <summary>Runs the operation's build steps until the frame's budget is spent (at least one step); 0.9 once built.</summary>
    private void BuildWithinBudget(SceneLoadOperation operation)
    {
        if (operation.Scene is null)
        {
            operation.Scene = StartBuild(operation.BuildIndex, out IEnumerator<float>? started);
            operation.Steps = started;
        }

        long start = Stopwatch.GetTimestamp();
        IEnumerator<float>? steps = operation.Steps;
        while (steps is not null && RunStep(operation.Scene, ref steps))
        {
            operation.Progress = HeldProgress * Math.Clamp(steps.Current, 0f, 0.99f);

            // A step that reports the whole scene built is the last: the end of the builder follows at once.
            if (steps.Current < 1f && Stopwatch.GetElapsedTime(start) >= BuildBudget)
            {
                break;
            }
        }

        operation.Steps = steps;
        if (steps is null)
        {
            operation.Progress = HeldProgress;
        }
    }

    private Scene StartBuild(int buildIndex, out IEnumerator<float>? steps)
    {
        SceneDefinition definition = _buildList[buildIndex];
        var scene = new Scene(_runtime, definition.Name, buildIndex, _nextHandle++);
        _loaded.Add(scene);
        steps = definition.Build(scene).GetEnumerator();
        return scene;
    }

    /// <summary>
    /// Runs one build step; true while more steps follow. At the end, or when a step throws, the steps are
    /// disposed and set to null.
    /// </summary>
    private static bool RunStep(Scene scene, [NotNullWhen(true)] ref IEnumerator<float>? steps)
    {
        try
        {
            if (steps!.MoveNext())
            {
                return true;
            }
        }
#pragma warning disable CA1031 // A faulty builder leaves a partial scene and is reported; the app carries on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Building scene '{scene.Name}' failed: {ex}");
        }

        steps!.Dispose();
        steps = null;
        return false;
    }

    private void Activate(Scene scene, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(_loaded[i], scene))
                {
                    Unload(_loaded[i]);
                }
            }
        }

        scene.IsActivated = true;
        if (mode == SceneLoadMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }

        // Every object of the scene is active before the first creation hook runs; hooks then run per object in
        // hierarchy order (roots in order, parents before children): the creation order of one load. A copy of
        // the roots, because a hook may move its object out (kept alive) or add roots.
        SceneObject[] roots = [.. scene.RootObjects];
        _runtime.Lifecycle.ActivateRoots(roots);
    }

    private void Unload(Scene scene)
    {
        if (scene.IsUnloaded)
        {
            // Stryker disable once Statement : a second unload finds the roots destroyed, the scene out of the list and its loads ended
            return;
        }

        DestroyRoots(scene);
        scene.IsUnloaded = true;
        _loaded.Remove(scene);
        for (int i = 0; i < _operations.Count; i++)
        {
            // A load whose scene is gone can never activate; it ends without completing.
            if (!_operations[i].IsUnload && ReferenceEquals(_operations[i].Scene, scene))
            {
                _operations[i].IsDone = true;
                _operations[i].Steps?.Dispose();
                _operations[i].Steps = null;
            }
        }
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = _loaded.Find(s => s.IsLoaded);
        }
    }

    private void DestroyRoots(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            _runtime.Lifecycle.Destroy(roots[i]);
        }
    }
}
