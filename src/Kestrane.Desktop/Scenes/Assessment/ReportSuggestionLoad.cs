using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// Shows on the report the same suggestion panels the results page shows: the results page works the suggestion
/// out when it is shown, and the report is saved from there, so its panels copy that outcome when the report loads.
/// </summary>
internal sealed class ReportSuggestionLoad : Component, ILoad
{
    public List<(SceneObject Shown, SceneObject Copy)> Panels { get; } = [];

    public void Load()
    {
        foreach ((SceneObject shown, SceneObject copy) in Panels)
        {
            copy.SetActive(shown.ActiveSelf);
        }
    }
}
