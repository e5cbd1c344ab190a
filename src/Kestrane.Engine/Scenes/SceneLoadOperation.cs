namespace Kestrane.Engine.Scenes;

/// <summary>
/// Handle of an asynchronous load or unload. A load advances one stage per frame: built (progress 0.9, reached
/// over several frames by a scene built in steps, rising with its steps), then activated (1) once
/// <see cref="AllowActivation"/> is true. Progress holds at 0.9 while activation is held.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex, SceneLoadMode mode, bool isUnload)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    public SceneLoadMode Mode { get; }

    public bool IsUnload { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Loads only: when false the built scene waits at 0.9 without activating.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The scene being loaded or unloaded, once it exists.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The build steps still to run; null once the scene is built.</summary>
    internal IEnumerator<float>? Steps { get; set; }

    /// <summary>Raised on the main thread when the operation is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
