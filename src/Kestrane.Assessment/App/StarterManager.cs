using Kestrane.Engine.Core;

namespace Kestrane.Assessment.App;

/// <summary>Raises a scene event before its first frame, from which the scene wires the next start-up step.</summary>
public sealed class StarterManager : Component
{
    internal SceneEvent OnFinishLoadSettings { get; } = new();

    protected override void OnStart() => OnFinishLoadSettings.Invoke();
}
