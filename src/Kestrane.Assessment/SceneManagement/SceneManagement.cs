using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Assessment.SceneManagement;

/// <summary>
/// Scene loads on top of the runtime's scene manager, reached through <see cref="Services"/>. A held load stops at
/// progress 0.9 until its activation is allowed, which is why 0.9 is the usual threshold of
/// <see cref="WaitForAsyncProgress"/>.
/// </summary>
public static class SceneManagement
{
    public const float HeldProgress = 0.9f;

    private static SceneManager Scenes => Services.Get<Runtime>().Scenes;

    /// <summary>Replaces the loaded scenes with the one after the active scene in the build list; nothing on the last.</summary>
    public static void LoadNextScene()
    {
        int next = NextBuildIndex();
        if (next >= 0)
        {
            Scenes.Load(next, SceneLoadMode.Single);
        }
    }

    /// <summary>
    /// Starts a single-mode load of the scene after the active one; false, loading nothing, on the last scene.
    /// <paramref name="asyncLoad"/> is not used and the started handle is not returned.
    /// </summary>
    public static bool LoadNextSceneAsync(SceneLoadOperation? asyncLoad)
    {
        _ = asyncLoad;
        int next = NextBuildIndex();
        return next >= 0 && Scenes.LoadAsync(next, SceneLoadMode.Single) is not null;
    }

    /// <summary>
    /// Starts a load of <paramref name="sceneName"/>; with <paramref name="waitToComplete"/> it is held at 0.9 until
    /// its activation is allowed. False, with <paramref name="asyncLoad"/> left empty, when the scene cannot be loaded.
    /// </summary>
    public static bool LoadSceneAsync(ref SceneLoadOperation? asyncLoad, string sceneName, SceneLoadMode mode, bool waitToComplete)
    {
        SceneLoadOperation? operation = Scenes.LoadAsync(sceneName, mode);
        if (operation is null)
        {
            return false;
        }

        operation.AllowActivation = !waitToComplete;
        asyncLoad = operation;
        return true;
    }

    /// <summary>
    /// Starts an additive load of each scene of the group into the matching slot. False without loading when the
    /// array is too short; false at the first scene that cannot be loaded, with the loads already started going on
    /// (the caller holds their handles and decides what becomes of them).
    /// </summary>
    public static bool LoadGroupSceneAsync(ref SceneLoadOperation?[] asyncLoads, SceneGroup sceneGroup, bool waitToComplete)
    {
        ArgumentNullException.ThrowIfNull(asyncLoads);
        ArgumentNullException.ThrowIfNull(sceneGroup);
        if (asyncLoads.Length < sceneGroup.scenes.Length)
        {
            return false;
        }

        for (int i = 0; i < sceneGroup.scenes.Length; i++)
        {
            if (!LoadSceneAsync(ref asyncLoads[i], sceneGroup.scenes[i], SceneLoadMode.Additive, waitToComplete))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Waits, one frame per check, until every handle has reached <paramref name="threshold"/>, and then one frame
    /// more; so it always takes at least one frame. Empty slots (loads that never started) count as reached.
    /// </summary>
    public static IEnumerator WaitForAsyncProgress(SceneLoadOperation?[] asyncGroup, float threshold)
    {
        ArgumentNullException.ThrowIfNull(asyncGroup);
        bool ready;
        do
        {
            ready = true;
            for (int i = 0; i < asyncGroup.Length; i++)
            {
                if (asyncGroup[i] is { } operation && operation.Progress < threshold)
                {
                    ready = false;
                    // Stryker disable once Statement : the rest of the scan cannot make it ready again
                    break;
                }
            }

            yield return null;
        }
        while (!ready);
    }

    /// <summary>True when a scene of exactly this name (ordinal) is loaded and activated.</summary>
    public static bool IsSceneActive(string sceneName)
    {
        IReadOnlyList<Scene> loaded = Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].IsLoaded && string.Equals(loaded[i].Name, sceneName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The build index after the active scene's, or -1 when there is none (last scene, or no active scene).</summary>
    private static int NextBuildIndex()
    {
        SceneManager scenes = Scenes;
        Scene? active = scenes.ActiveScene;
        if (active is null)
        {
            return -1;
        }

        int next = active.BuildIndex + 1;
        return next < scenes.BuildListCount ? next : -1;
    }
}
