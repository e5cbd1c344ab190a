using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// An <see cref="AssessmentWorld"/> with the HTTP facility and a boot scene whose manager initializer brings up
/// the request layer with <see cref="Settings"/> and resumes the consent records the store holds, as at the app's
/// start. Frames advance the injected clock; transfers run in real time; the consent submission reads the wall
/// clock from <c>wallClock</c> when one is given.
/// </summary>
public sealed class NetworkWorld : IDisposable
{
    private readonly HttpService _http;
    private readonly float _frameTime;

    public NetworkWorld(float frameTime = 0.25f, Action<ConnectionSettings>? configure = null, MemoryKeyValueStore? store = null, TimeProvider? wallClock = null)
    {
        ConnectionManager.ResetForTests();
        ManagerInitializer.ResetForTests();
        _frameTime = frameTime;
        World = new AssessmentWorld(frameTime: frameTime, store: store);
        OneTrust.Clock = wallClock ?? TimeProvider.System;
        _http = new HttpService(World.Runtime.MainThread);
        Services.Set(_http);
        configure?.Invoke(Settings);
        World.Runtime.Scenes.Register("Boot", scene =>
            scene.CreateObject("Managers").AddComponent<ManagerInitializer>(m => m.managerSettings = [Settings]));
        World.Runtime.Scenes.Load("Boot");
        World.Runtime.RunFrame();
    }

    public AssessmentWorld World { get; }

    public ConnectionSettings Settings { get; } = new() { Name = "ConnectionSettings" };

    public Runtime Runtime => World.Runtime;

    /// <summary>
    /// Runs two retry periods of frame time, each frame only once no request started is still in flight, and ends
    /// with none in flight: whatever the code under test was going to send by then has reached its peer.
    /// </summary>
    public void RunTwoRetryPeriodsAndSettle()
    {
        int frames = (int)MathF.Ceiling(2 * 2f / _frameTime) + 1;
        for (int i = 0; i < frames; i++)
        {
            RunUntil(() => _http.ActiveTransfers == 0);
            Runtime.RunFrame();
        }

        RunUntil(() => _http.ActiveTransfers == 0);
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of frame time, one frame at a time, each only once no transfer is in flight (the
    /// frame clock stands still while one is), and returns when each count past <paramref name="before"/> was reached,
    /// in frame seconds from the call: with a peer's request count, when each attempt went out. With
    /// <paramref name="enough"/> it returns as soon as that many were counted.
    /// </summary>
    public List<double> WhenCounted(Func<int> count, int before, float seconds, int enough = int.MaxValue)
    {
        var times = new List<double>();
        double start = Runtime.Time.Elapsed;
        int seen = before;
        while (true)
        {
            Assert.True(SpinWait.SpinUntil(() => _http.ActiveTransfers == 0, Frames.guard), "A transfer never ended.");
            for (int now = count(); seen < now; seen++)
            {
                times.Add(Runtime.Time.Elapsed - start);
            }

            if (times.Count >= enough || Runtime.Time.Elapsed - start >= seconds)
            {
                return times;
            }

            Runtime.RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (see <see cref="Frames.RunUntil"/>); returns the frames it ran.</summary>
    public int RunUntil(Func<bool> condition) => Frames.RunUntil(Runtime, condition);

    /// <summary>Lets the test log error lines containing <paramref name="fragment"/> (see <see cref="ErrorWatch"/>).</summary>
    public void ExpectError(string fragment) => ErrorWatch.Expect(fragment);

    public void Dispose()
    {
        World.Dispose();
        _http.Dispose();
        ConnectionManager.ResetForTests();
        ManagerInitializer.ResetForTests();
    }
}
