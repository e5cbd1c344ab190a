using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using LibVLCSharp.Shared;

namespace Kestrane.Engine.Media.Video;

/// <summary>
/// Makes <see cref="VideoPlayer"/>s over the system's libvlc. The library is loaded lazily, on a worker, the first
/// time a player prepares (it costs 0.1–0.2 s); where it is missing one warning is logged and no player ever becomes
/// prepared. Sound goes to the machine's sound server or card; where there is none, to a silent output. The host
/// constructs it and adds it to the runtime (<see cref="Runtime.AddSystem"/>): in the input phase of every frame it
/// copies the newest decoded frame of each playing player into that player's texture. Main thread only.
/// </summary>
public sealed class VideoService : IFrameSystem, IDisposable
{
    /// <summary>The library's name on Debian and Ubuntu (package libvlc5).</summary>
    public const string DefaultLibraryName = "libvlc.so.5";

    private static readonly TimeSpan shutdownWait = TimeSpan.FromSeconds(3);

    private readonly string _libraryName;
    private readonly bool _withSound;
    private readonly List<VideoPlayer> _players = [];
    private readonly List<Task> _closing = [];
    private readonly object _gate = new();
    private Task<LibVLC?>? _library;

    /// <param name="mainThread">Where decoder-thread events are handed over.</param>
    /// <param name="libraryName">The libvlc to load.</param>
    /// <param name="withSound">Whether to play sound; by default, when a sound server or card is found.</param>
    public VideoService(MainThreadQueue mainThread, string libraryName = DefaultLibraryName, bool? withSound = null)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        MainThread = mainThread;
        _libraryName = libraryName;
        _withSound = withSound ?? SoundOutput.IsAvailable();
    }

    internal MainThreadQueue MainThread { get; }

    /// <summary>
    /// True once loading libvlc (started by the first <see cref="VideoPlayer.Prepare"/>) has failed: no player will
    /// ever prepare, so a screen can say so instead of waiting. False before the first attempt and while it runs.
    /// </summary>
    public bool IsUnavailable
    {
        get
        {
            lock (_gate)
            {
                return _library is { IsCompletedSuccessfully: true, Result: null };
            }
        }
    }

    /// <summary>A new player, not yet prepared. Dispose it when done (or let the service dispose it).</summary>
    public VideoPlayer CreatePlayer()
    {
        var player = new VideoPlayer(this);
        _players.Add(player);
        return player;
    }

    void IFrameSystem.ProcessInput(Runtime runtime) => Update();

    /// <summary>Copies new frames into the playing players' textures (the runtime calls it once per frame).</summary>
    public void Update()
    {
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            _players[i].Update();
        }
    }

    /// <summary>Disposes every player, waits briefly for their decoders to stop, then releases libvlc.</summary>
    public void Dispose()
    {
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            _players[i].Dispose();
        }

        // libvlc must outlive every player that is still closing on its worker.
        Task.WaitAll([.. _closing], shutdownWait);
        _closing.Clear();
        Task<LibVLC?>? library;
        lock (_gate)
        {
            library = _library;
        }

        if (library is { IsCompletedSuccessfully: true, Result: { } vlc })
        {
            vlc.Dispose();
        }
    }

    /// <summary>A player disposed: it stops being updated, and the service waits for <paramref name="closing"/> before releasing libvlc.</summary>
    internal void Remove(VideoPlayer player, Task closing)
    {
        _players.Remove(player);
        _closing.RemoveAll(t => t.IsCompleted);
        _closing.Add(closing);
    }

    /// <summary>The shared libvlc instance, created on first call on a worker; null when it is not available.</summary>
    internal Task<LibVLC?> GetLibraryAsync()
    {
        lock (_gate)
        {
            return _library ??= Task.Run(CreateLibrary);
        }
    }

    private LibVLC? CreateLibrary()
    {
        if (!VlcNativeLibrary.TryLoad(_libraryName, out string problem))
        {
            Log.Warning($"[Video] Videos cannot play: {problem} (install libvlc5 and vlc-plugin-base).");
            return null;
        }

        try
        {
            LibVLCSharp.Shared.Core.Initialize();
            string[] options = _withSound
                ? ["--no-video-title-show", "--no-xlib"]
                : ["--no-video-title-show", "--no-xlib", "--aout=dummy"];
            return new LibVLC(options);
        }
#pragma warning disable CA1031 // A libvlc that loads but will not start means no videos, not a crash.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warning($"[Video] Videos cannot play: libvlc did not start ({ex.GetType().Name}: {ex.Message}).");
            return null;
        }
    }
}
