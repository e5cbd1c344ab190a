namespace Kestrane.Engine.Scenes;

/// <summary>
/// An entry of the build list: a name and the builder that creates the scene's objects, in steps. The builder
/// yields, after each step, the fraction of the scene built so far (0 to 1); an asynchronous load runs as many
/// steps per frame as fit in the scene manager's build budget, an immediate load runs them all at once.
/// </summary>
public sealed record SceneDefinition(string Name, Func<Scene, IEnumerable<float>> Build);
