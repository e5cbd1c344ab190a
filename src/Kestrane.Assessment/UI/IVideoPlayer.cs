namespace Kestrane.Assessment.UI;

/// <summary>What the video modal asks of its player. <see cref="VideoScreen"/> is the app's; tests put a double here.</summary>
public interface IVideoPlayer
{
    /// <summary>The address as it was set (not as resolved), so it reads back unchanged.</summary>
    string Url { get; set; }

    bool IsPrepared { get; }

    bool IsPlaying { get; }

    /// <summary>Starts opening <see cref="Url"/>; <see cref="IsPrepared"/> turns true on a later frame.</summary>
    void Prepare();

    void Play();

    void Pause();

    /// <summary>Stops and frees the decoded frames.</summary>
    void Stop();
}
