using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Assessment.SceneManagement;

/// <summary>Loads one scene at once; scenes wire <see cref="Load"/> to a button or a scene event.</summary>
public sealed class LoadScene : Component
{
    internal string _scene = string.Empty;
    internal SceneLoadMode _mode = SceneLoadMode.Single;

    /// <summary>An unknown scene name is reported by the scene manager and loads nothing.</summary>
    public void Load() => Runtime.Scenes.Load(_scene, _mode);
}
