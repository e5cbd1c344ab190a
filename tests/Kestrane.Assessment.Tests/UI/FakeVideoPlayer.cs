using Kestrane.Assessment.UI;

namespace Kestrane.Assessment.Tests.UI;

/// <summary>A player that prepares when the test says so and records what it was asked, in order.</summary>
internal sealed class FakeVideoPlayer : IVideoPlayer
{
    public List<string> Calls { get; } = [];

    public string Url { get; set; } = string.Empty;

    public bool IsPrepared { get; set; }

    public bool IsPlaying { get; set; }

    public void Prepare() => Calls.Add("prepare " + Url);

    public void Play()
    {
        Calls.Add("play " + Url);
        IsPlaying = IsPrepared;
    }

    public void Pause()
    {
        Calls.Add("pause");
        IsPlaying = false;
    }

    public void Stop()
    {
        Calls.Add("stop");
        IsPlaying = false;
    }
}
