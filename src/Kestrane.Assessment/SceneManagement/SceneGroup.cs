using Kestrane.Engine.Assets;

namespace Kestrane.Assessment.SceneManagement;

/// <summary>Scenes that are loaded, held and unloaded together by <see cref="LoadSceneSequence"/>.</summary>
public sealed class SceneGroup : SettingsAsset
{
    /// <summary>Scene names of the build list, in load order.</summary>
    public string[] scenes = [];

    /// <summary>
    /// Throws the settings fault of a list that names no scene, or a scene outside <paramref name="buildList"/>: such
    /// a group would load nothing and leave the screen it replaces for ever.
    /// </summary>
    public void CheckScenes(IReadOnlyCollection<string> buildList)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        if (scenes.Length == 0)
        {
            throw FieldFault(nameof(scenes), $"no scenes: a scene group names one scene or more of {string.Join(", ", buildList)}.");
        }

        foreach (string scene in scenes)
        {
            if (!buildList.Contains(scene))
            {
                throw FieldFault(nameof(scenes), $"unknown scene '{scene}': the scenes are {string.Join(", ", buildList)}.");
            }
        }
    }
}
