using Kestrane.Assessment.Data;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Tests;

/// <summary>
/// A headless runtime registered as the current one, with an in-memory store and a fresh record. Dispose
/// quits the runtime and clears the process-wide state again.
/// </summary>
public sealed class AssessmentWorld : IDisposable
{
    public AssessmentWorld(Action<Scene>? build = null, float frameTime = 0.25f, MemoryKeyValueStore? store = null)
    {
        Services.Reset();
        Database.ResetForTests();
        OneTrust.ResetForTests();
        Clock = new FixedFrameClock(frameTime);
        Runtime = new Runtime(Clock);
        Runtime.MakeCurrent();
        Store = store ?? new MemoryKeyValueStore();
        Services.Set<IKeyValueStore>(Store);
        if (build is not null)
        {
            Runtime.Scenes.Register("Main", build);
        }
    }

    public FixedFrameClock Clock { get; }

    public Runtime Runtime { get; }

    public MemoryKeyValueStore Store { get; }

    /// <summary>Lets the test log error lines containing <paramref name="fragment"/> (see <see cref="ErrorWatch"/>).</summary>
    public void ExpectError(string fragment) => ErrorWatch.Expect(fragment);

    public Scene Load(string name = "Main") => Runtime.Scenes.Load(name)!;

    public void Dispose()
    {
        OneTrust.ResetForTests();
        Runtime.Quit();
        Services.Reset();
        Database.ResetForTests();
    }
}
