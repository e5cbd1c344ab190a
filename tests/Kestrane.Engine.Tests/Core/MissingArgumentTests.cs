using Kestrane.Engine.Core;

namespace Kestrane.Engine.Tests.Core;

/// <summary>
/// A missing argument is refused where it is given, not met later as a null inside a frame (where the runtime
/// would log and swallow it, far from the call that caused it).
/// </summary>
public sealed class MissingArgumentTests
{
    public static TheoryData<string, Action<TestWorld>> Calls => new()
    {
        { "frame clock", _ => new Runtime(null!) },
        { "frame system", w => w.Runtime.AddSystem(null!) },
        { "component", w => w.Scene.CreateObject("X").AddComponent((RecordingComponent)null!) },
        { "result list", w => w.Scene.CreateObject("X").GetComponentsInChildren((List<Component>)null!) },
        { "routine", w => w.AddRecorder(w.Scene.CreateObject("X")).StartRoutine(null!) },
        { "condition", _ => Wait.Until(null!) },
        { "main-thread work", w => w.Runtime.MainThread.Post(null!) },
        { "event listener", _ => new SceneEvent().AddListener(null!) },
        { "scene name", w => w.Runtime.Scenes.Register(null!, _ => { }) },
        { "empty scene name", w => w.Runtime.Scenes.Register(string.Empty, _ => { }) },
        { "scene builder", w => w.Runtime.Scenes.Register("Built", null!) },
        { "scene step builder", w => w.Runtime.Scenes.RegisterSteps("Stepped", null!) },
        { "scene to unload", w => w.Runtime.Scenes.UnloadAsync(null!) },
        { "object to keep alive", w => w.Runtime.Scenes.KeepAlive(null!) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_missing_argument_is_refused_at_the_call(string what, Action<TestWorld> call)
    {
        var world = new TestWorld();

        ArgumentException error = Assert.ThrowsAny<ArgumentException>(() => call(world));

        Assert.False(string.IsNullOrEmpty(error.ParamName), what);
        Assert.Equal(1, world.Runtime.Scenes.BuildListCount);
    }
}
