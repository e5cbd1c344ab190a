using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>Shows a note in place of the wrinkle markers when no wrinkle area was chosen.</summary>
internal sealed class NoWrinklesLoad : Component, ILoad
{
    public SceneObject? Note { get; set; }

    public void Load() => Note?.SetActive(Database.wrinkles.Count == 0);
}
