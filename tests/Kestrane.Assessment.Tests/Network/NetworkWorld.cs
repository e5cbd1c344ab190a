using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// An <see cref="AssessmentWorld"/> with the HTTP facility and a boot scene whose manager initializer brings up
/// the request layer with <see cref="Settings"/>. Frames advance the injected clock; transfers run in real time.
/// </summary>
public sealed class NetworkWorld : IDisposable
{
    private readonly HttpService _http;
    private readonly float _frameTime;

    public NetworkWorld(float frameTime = 0.25f, Action<ConnectionSettings>? configure = null)
    {
        ConnectionManager.ResetForTests();
        ManagerInitializer.ResetForTests();
        _frameTime = frameTime;
        World = new AssessmentWorld(frameTime: frameTime);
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
