using Kestrane.Engine.Assets;

namespace Kestrane.Assessment.SceneManagement;

/// <summary>Scenes that are loaded, held and unloaded together by <see cref="LoadSceneSequence"/>.</summary>
public sealed class SceneGroup : SettingsAsset
{
    /// <summary>Scene names of the build list, in load order.</summary>
    public string[] scenes = [];
}
