using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using LibVLCSharp.Shared;
using VlcMedia = LibVLCSharp.Shared.Media;

namespace Kestrane.Engine.Media.Video;

/// <summary>
/// Plays one video at a time into <see cref="Texture"/>, for a raw image to show. Set <see cref="Url"/> (a local path
/// or an http(s) address), <see cref="Prepare"/>, wait for <see cref="IsPrepared"/>, then <see cref="Play"/>.
/// Decoded frames are converted to RGBA, bottom row first, on libvlc's decoder thread; the newest one is copied into
/// the texture once per frame. Every libvlc call runs in order on a worker, so the main thread never waits for it.
/// <see cref="Stop"/> frees the frames (the texture shrinks to one transparent pixel). Main thread only.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    private const int ParseTimeoutMs = 10_000;

    private readonly VideoService _service;
    private readonly FrameExchange _frames = new();
    private readonly VideoFrameSink _sink;
    private readonly Texture _texture = new(1, 1);
    private readonly object _commandGate = new();
    private Task _commands = Task.CompletedTask;
    private MediaPlayer? _player;
    private VlcMedia? _media;
    private string _url = string.Empty;
    private int _generation;
    private volatile int _mediaGeneration;
    private bool _preparing;
    private bool _playWhenPrepared;
    private bool _disposed;

    internal VideoPlayer(VideoService service)
    {
        _service = service;
        _sink = new VideoFrameSink(_frames);
    }

    /// <summary>The video's address. A different one stops playback and needs a new <see cref="Prepare"/>.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, _url, StringComparison.Ordinal))
            {
                return;
            }

            Stop();
            _url = value;
            _generation++;
            IsPrepared = false;
            _preparing = false;
        }
    }

    /// <summary>Starts again from the beginning at the end, instead of stopping. Read when preparing.</summary>
    public bool IsLooping { get; set; }

    /// <summary>The address opened and its video found; <see cref="Play"/> starts at once.</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>Playing (or about to show its first frame); false while preparing, paused, stopped or at the end.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The current picture; the same texture for the player's whole life, resized to the video.</summary>
    public Texture Texture => _texture;

    /// <summary>Frames copied into the texture so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Opens the address on a worker; <see cref="IsPrepared"/> turns true on a later frame. No-op while preparing or prepared.</summary>
    public void Prepare()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsPrepared || _preparing || _url.Length == 0)
        {
            return;
        }

        _preparing = true;
        int generation = _generation;
        string url = _url;
        bool loop = IsLooping;
        Enqueue(() => PrepareOnWorker(generation, url, loop));
    }

    /// <summary>Plays, or resumes after <see cref="Pause"/>; before the video is prepared, prepares and plays once it is.</summary>
    public void Play()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }

        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        _frames.Discard();
        Enqueue(() =>
        {
            _player?.Play();
            return Task.CompletedTask;
        });
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Enqueue(() =>
        {
            _player?.SetPause(true);
            return Task.CompletedTask;
        });
    }

    /// <summary>Stops and frees the frames; the video stays prepared and plays again from the start.</summary>
    public void Stop()
    {
        _playWhenPrepared = false;
        IsPlaying = false;
        if (_disposed)
        {
            return;
        }

        _texture.Resize(1, 1);
        Enqueue(() =>
        {
            _player?.Stop();
            _frames.Release();
            return Task.CompletedTask;
        });
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Stop();
        _disposed = true;
        _texture.Dispose();
        Task closing = Enqueue(() =>
        {
            _player?.Dispose();
            _player = null;
            _media?.Dispose();
            _media = null;
            _sink.Dispose();
            _frames.Release();
            return Task.CompletedTask;
        });
        _service.Remove(this, closing);
    }

    /// <summary>Main thread, once per frame.</summary>
    internal void Update()
    {
        if (IsPlaying && _frames.CopyLatestTo(_texture))
        {
            FrameCount++;
        }
    }

    private Task Enqueue(Func<Task> command)
    {
        lock (_commandGate)
        {
            _commands = _commands.ContinueWith(_ => Run(command), TaskScheduler.Default).Unwrap();
            return _commands;
        }
    }

    private static async Task Run(Func<Task> command)
    {
        try
        {
            // Stryker disable once Boolean : commands run on pool threads, which have no context to come back to
            await command().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A failing libvlc call must not break the chain of later commands.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warning($"[Video] The player failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private async Task PrepareOnWorker(int generation, string url, bool loop)
    {
        // Stryker disable once Boolean : commands run on pool threads, which have no context to come back to
        LibVLC? library = await _service.GetLibraryAsync().ConfigureAwait(false);
        if (library is null || _disposed)
        {
            return;
        }

        VlcMedia? media = VideoAddress.CreateMedia(library, url, loop);
        if (media is null)
        {
            Log.Warning($"[Video] Cannot open \"{VideoAddress.Describe(url)}\": only http, https and file addresses and paths are played.");
            _service.MainThread.Post(() => EndPreparing(generation));
            return;
        }

        // Stryker disable once Boolean : commands run on pool threads, which have no context to come back to
        MediaParsedStatus status = await media.Parse(MediaParseOptions.ParseLocal | MediaParseOptions.ParseNetwork, ParseTimeoutMs).ConfigureAwait(false);
        // The parse completes on libvlc's event thread; releasing the media or calling libvlc there crashes it later.
        await Task.Yield();
        // MediaTrack is a struct: Array.Find would hand back an empty track, never null, when there is no video.
        MediaTrack[] tracks = media.Tracks;
        int videoIndex = Array.FindIndex(tracks, t => t.TrackType == TrackType.Video);
        if (status != MediaParsedStatus.Done || videoIndex < 0)
        {
            if (status == MediaParsedStatus.Timeout)
            {
                media.ParseStop();
            }

            media.Dispose();
            Log.Warning($"[Video] Cannot open \"{VideoAddress.Describe(url)}\": {(status == MediaParsedStatus.Done ? "it holds no video" : status.ToString().ToLowerInvariant())}.");
            _service.MainThread.Post(() => EndPreparing(generation));
            return;
        }

        if (_player is null)
        {
            _player = new MediaPlayer(library);
            _sink.Attach(_player);
            // Raised on libvlc's thread, where libvlc must not be called back: handed to the main thread.
            _player.EndReached += (_, _) =>
            {
                int current = _mediaGeneration;
                _service.MainThread.Post(() => OnEnded(current));
            };
            _player.EncounteredError += (_, _) =>
            {
                int current = _mediaGeneration;
                _service.MainThread.Post(() => OnError(current));
            };
        }

        _player.Stop();
        VideoTrack video = tracks[videoIndex].Data.Video;
        _sink.SetVideoSize((int)video.Width, (int)video.Height);
        _player.Media = media;
        _mediaGeneration = generation;
        _media?.Dispose();
        _media = media;
        _service.MainThread.Post(() => OnPrepared(generation));
    }

    private void EndPreparing(int generation)
    {
        if (generation == _generation)
        {
            _preparing = false;
        }
    }

    private void OnPrepared(int generation)
    {
        if (generation != _generation || _disposed)
        {
            return;
        }

        _preparing = false;
        IsPrepared = true;
        if (_playWhenPrepared)
        {
            _playWhenPrepared = false;
            Play();
        }
    }

    private void OnEnded(int generation)
    {
        if (generation == _generation)
        {
            IsPlaying = false;
        }
    }

    private void OnError(int generation)
    {
        if (generation == _generation && IsPlaying)
        {
            Log.Warning($"[Video] Playing \"{VideoAddress.Describe(_url)}\" failed.");
            IsPlaying = false;
        }
    }
}
