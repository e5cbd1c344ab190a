using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Tests.Core;

/// <summary>A headless runtime with a fixed frame time and one scene built by the test.</summary>
public sealed class TestWorld
{
    public TestWorld(float frameTime = 0.25f, Action<Scene, TestWorld>? build = null)
    {
        Clock = new FixedFrameClock(frameTime);
        Runtime = new Runtime(Clock);
        Runtime.Scenes.Register("Main", scene => build?.Invoke(scene, this));
        Scene = Runtime.Scenes.Load("Main")!;
    }

    public FixedFrameClock Clock { get; }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public HookRecorder Recorder { get; } = new();

    public RecordingComponent AddRecorder(SceneObject sceneObject, string label = "", bool enabled = true)
        => sceneObject.AddComponent<RecordingComponent>(c =>
        {
            c.Recorder = Recorder;
            c.Label = label;
            c.Enabled = enabled;
        });

    /// <summary>Lets the test log error lines containing <paramref name="fragment"/> (see <see cref="ErrorWatch"/>).</summary>
    public void ExpectError(string fragment) => ErrorWatch.Expect(fragment);
}
