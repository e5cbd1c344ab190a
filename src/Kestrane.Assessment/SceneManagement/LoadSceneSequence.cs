using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;

namespace Kestrane.Assessment.SceneManagement;

/// <summary>
/// Loads scene groups additively and swaps one group for the next: the new scenes load held, the previous group
/// unloads, and only then do the new scenes activate. The next group can also be built ahead, held, while a screen
/// plays (<see cref="PreloadNextGroup"/>); the swap then only unloads and activates. Its routines run on this
/// component, so it belongs in a scene outside every group it swaps. Overlapping swaps are not serialised.
/// </summary>
public sealed class LoadSceneSequence : Component
{
    internal SceneGroup[] _sceneGroups = [];

    private SceneGroup? _currentGroup;
    // Stryker disable once Unary : creation runs Init, which sets the same -1
    private int _groupIndex = -1;
    private (SceneGroup Group, SceneLoadOperation?[] Loads)? _preload;

    /// <summary>The group loaded last; null before the first.</summary>
    public SceneGroup? CurrentGroup => _currentGroup;

    /// <summary>Position of the last group loaded by <see cref="LoadNextGroup"/>; -1 before the first. Never wrapped.</summary>
    public int GroupIndex => _groupIndex;

    /// <summary>
    /// How far the preloaded group is built, 0 to 1 (1 once every scene waits for its activation, and when nothing
    /// is preloaded).
    /// </summary>
    public float PreloadProgress
    {
        get
        {
            if (_preload is not { } preload)
            {
                return 1f;
            }

            float least = 1f;
            foreach (SceneLoadOperation? load in preload.Loads)
            {
                // Stryker disable once Logical : every slot of a preload holds a started load, so the null test never decides
                least = Math.Min(least, load is null || load.IsDone ? 1f : load.Progress / SceneManagement.HeldProgress);
            }

            return Math.Clamp(least, 0f, 1f);
        }
    }

    /// <summary>Restarts the sequence; a group already loaded is unloaded (it stays <see cref="CurrentGroup"/>).</summary>
    public void Init()
    {
        _groupIndex = -1;
        if (_currentGroup is not null)
        {
            StartRoutine(UnloadGroup(_currentGroup, []));
        }
    }

    /// <summary>
    /// Starts loading <paramref name="sceneGroup"/>; the result comes at once and the loads go on in the following
    /// frames. With <paramref name="unloadPrevious"/> and a current group, the new scenes are held until that group
    /// has unloaded; with nothing to unload they activate as soon as they are loaded. When a scene cannot be loaded
    /// the result is false, the current group is unchanged and the scenes this call started are unloaded unactivated.
    /// </summary>
    public bool LoadGroup(SceneGroup sceneGroup, bool unloadPrevious)
    {
        ArgumentNullException.ThrowIfNull(sceneGroup);
        SceneGroup? previous = _currentGroup;
        bool swap = unloadPrevious && previous is not null;
        SceneLoadOperation?[] loads;
        if (_preload is { } preload && ReferenceEquals(preload.Group, sceneGroup))
        {
            loads = preload.Loads;
            _preload = null;
            if (!swap)
            {
                AllowActivation(loads);
            }
        }
        else
        {
            loads = new SceneLoadOperation?[sceneGroup.scenes.Length];
            if (!SceneManagement.LoadGroupSceneAsync(ref loads, sceneGroup, waitToComplete: swap))
            {
                RollBack(sceneGroup, loads);
                return false;
            }
        }

        if (swap)
        {
            StartRoutine(ActivateAfterUnload(loads, previous!));
        }

        _currentGroup = sceneGroup;
        return true;
    }

    /// <summary>
    /// Starts building the group after the last one, held: its scenes are built over the following frames and
    /// wait for the swap that <see cref="LoadNextGroup"/> makes. False when there is no group, a preload is
    /// already going, or a scene cannot be loaded (the started ones are then unloaded unactivated).
    /// </summary>
    public bool PreloadNextGroup()
    {
        if (_sceneGroups.Length == 0 || _preload is not null)
        {
            return false;
        }

        SceneGroup group = _sceneGroups[(_groupIndex + 1) % _sceneGroups.Length];
        var loads = new SceneLoadOperation?[group.scenes.Length];
        if (!SceneManagement.LoadGroupSceneAsync(ref loads, group, waitToComplete: true))
        {
            RollBack(group, loads);
            return false;
        }

        _preload = (group, loads);
        return true;
    }

    /// <summary>Loads the group after the last one, cycling; false (and the index unchanged) when it cannot be loaded.</summary>
    public bool LoadNextGroup(bool unloadPrevious)
    {
        if (_sceneGroups.Length == 0)
        {
            Log.Warning("[Scenes] The scene sequence has no groups: nothing to load.");
            return false;
        }

        if (!LoadGroup(_sceneGroups[(_groupIndex + 1) % _sceneGroups.Length], unloadPrevious))
        {
            return false;
        }

        _groupIndex++;
        return true;
    }

    private void RollBack(SceneGroup sceneGroup, SceneLoadOperation?[] loads)
    {
        // The scene manager has already reported the scene that failed. Nothing started is left held forever:
        // the started scenes are kept from activating and unloaded once built, so half a group never runs.
        int started = 0;
        for (int i = 0; i < loads.Length; i++)
        {
            if (loads[i] is { } load)
            {
                load.AllowActivation = false;
                started++;
            }
        }

        if (started == 0)
        {
            return;
        }

        Log.Warning($"[Scenes] Group '{sceneGroup.Name}' did not load; its {started} started scene(s) are unloaded.");
        StartRoutine(UnloadStarted(loads));
    }

    private IEnumerator UnloadStarted(SceneLoadOperation?[] loads)
    {
        yield return SceneManagement.WaitForAsyncProgress(loads, SceneManagement.HeldProgress);
        for (int i = 0; i < loads.Length; i++)
        {
            // A scene that something else has unloaded meanwhile is no longer in the list.
            if (loads[i]?.Scene is { } scene && Runtime.Scenes.LoadedScenes.Contains(scene))
            {
                Runtime.Scenes.UnloadAsync(scene);
            }
        }
    }

    private IEnumerator ActivateAfterUnload(SceneLoadOperation?[] loads, SceneGroup previous)
    {
        if (!HaveReached(loads, SceneManagement.HeldProgress))
        {
            yield return SceneManagement.WaitForAsyncProgress(loads, SceneManagement.HeldProgress);
        }

        // The scene manager runs unloads before activations within a frame, so the new scenes activate in the
        // frame the old ones go: no frame shows both groups, nor a frame with neither.
        StartUnloads(previous, loads);
        AllowActivation(loads);
    }

    private IEnumerator UnloadGroup(SceneGroup group, SceneLoadOperation?[] sparing) =>
        SceneManagement.WaitForAsyncProgress(StartUnloads(group, sparing), SceneManagement.HeldProgress);

    private SceneLoadOperation?[] StartUnloads(SceneGroup group, SceneLoadOperation?[] sparing)
    {
        // The new loads are spared: when both groups hold a scene, its new copy is not the one to unload.
        var unloads = new SceneLoadOperation?[group.scenes.Length];
        for (int i = 0; i < group.scenes.Length; i++)
        {
            Scene? scene = FindLoaded(group.scenes[i], sparing, unloads);
            if (scene is null)
            {
                // A missing scene must not stall the swap: there is nothing of it to wait for.
                Log.Warning($"[Scenes] Scene '{group.scenes[i]}' of group '{group.Name}' is not loaded: skipped in the unload.");
                continue;
            }

            unloads[i] = Runtime.Scenes.UnloadAsync(scene);
        }

        return unloads;
    }

    private static void AllowActivation(SceneLoadOperation?[] loads)
    {
        for (int i = 0; i < loads.Length; i++)
        {
            if (loads[i] is { } load)
            {
                load.AllowActivation = true;
            }
        }
    }

    private static bool HaveReached(SceneLoadOperation?[] loads, float progress)
    {
        for (int i = 0; i < loads.Length; i++)
        {
            if (loads[i] is { } load && load.Progress < progress)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first loaded scene of this name that is neither spared nor already being unloaded by this pass.</summary>
    private Scene? FindLoaded(string name, SceneLoadOperation?[] sparing, SceneLoadOperation?[] unloads)
    {
        IReadOnlyList<Scene> loaded = Runtime.Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            Scene scene = loaded[i];
            if (string.Equals(scene.Name, name, StringComparison.Ordinal)
                && !Holds(sparing, scene)
                && !Holds(unloads, scene))
            {
                return scene;
            }
        }

        return null;
    }

    private static bool Holds(SceneLoadOperation?[] operations, Scene scene)
    {
        for (int i = 0; i < operations.Length; i++)
        {
            if (ReferenceEquals(operations[i]?.Scene, scene))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCreate() => Init();
}
