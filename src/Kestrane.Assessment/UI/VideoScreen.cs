using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Video;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>
/// The video modal's player: plays its address through the platform's video service into <c>_screen</c>, fitted
/// inside the screen's parent at the video's own aspect ratio. Addresses are read by <see cref="VideoSource"/>
/// (relative paths against the app's folder). Once asked to prepare or play, it shows <c>_loadingNotice</c> until the
/// first frame arrives, or <c>_unavailableNotice</c> where the video can never be shown (no video service, libvlc
/// missing, an empty or refused address) instead of an empty screen. <see cref="Stop"/> hides both again.
/// </summary>
public sealed class VideoScreen : Component, IVideoPlayer
{
    internal RawImage? _screen;
    internal SceneObject? _loadingNotice;
    internal SceneObject? _unavailableNotice;
    internal string _url = string.Empty;
    internal bool _isLooping;

    private VideoPlayer? _player;
    private bool _serviceLooked;
    private VideoService? _service;
    // Stryker disable once String : every read resolves the address first, which sets this
    private string _resolved = string.Empty;
    private bool _resolvedOnce;
    private bool _wanted;
    private int _fittedWidth;
    private int _fittedHeight;

    public string Url
    {
        get => _url;
        set
        {
            _url = value ?? string.Empty;
            Resolve();
            if (_player is not null)
            {
                _player.Url = _resolved;
            }
        }
    }

    public bool IsPrepared => _player?.IsPrepared ?? false;

    public bool IsPlaying => _player?.IsPlaying ?? false;

    /// <summary>Nothing will ever show: no service, libvlc missing, or nothing playable at the address.</summary>
    public bool IsUnavailable
    {
        get
        {
            EnsureResolved();
            return _resolved.Length == 0 || FindService() is not { IsUnavailable: false };
        }
    }

    public void Prepare()
    {
        _wanted = true;
        EnsurePlayer()?.Prepare();
        Refresh();
    }

    public void Play()
    {
        _wanted = true;
        EnsurePlayer()?.Play();
        Refresh();
    }

    public void Pause() => _player?.Pause();

    public void Stop()
    {
        _wanted = false;
        _player?.Stop();
        Refresh();
    }

    protected override void OnCreate() => Refresh();

    protected override void OnFrame() => Refresh();

    protected override void OnDestroyed()
    {
        _player?.Dispose();
        _player = null;
    }

    private VideoPlayer? EnsurePlayer()
    {
        if (_player is not null || FindService() is not { } service)
        {
            return _player;
        }

        EnsureResolved();
        _player = service.CreatePlayer();
        _player.IsLooping = _isLooping;
        _player.Url = _resolved;
        return _player;
    }

    private VideoService? FindService()
    {
        if (!_serviceLooked)
        {
            _serviceLooked = true;
            _service = Services.Find<VideoService>();
            if (_service is null)
            {
                Log.Warning("[Video] No video service is running: videos cannot play.");
            }
        }

        return _service;
    }

    private void EnsureResolved()
    {
        if (!_resolvedOnce)
        {
            Resolve();
        }
    }

    private void Resolve()
    {
        _resolvedOnce = true;
        if (!VideoSource.TryResolve(_url, AppContext.BaseDirectory, out _resolved) && _url.Trim().Length > 0)
        {
            Log.Warning($"[Video] Refused the address \"{VideoSource.Describe(_url)}\": only http, https and file addresses and paths inside the app's folder are played.");
        }
    }

    /// <summary>Shows the picture, the loading notice or the unavailable notice; cheap when nothing changed.</summary>
    private void Refresh()
    {
        bool unavailable = _wanted && IsUnavailable;
        Texture? texture = _player?.Texture;
        bool hasFrame = !unavailable && texture is { IsDisposed: false, Width: > 1 };
        SetShown(_unavailableNotice, unavailable);
        SetShown(_loadingNotice, _wanted && !unavailable && !hasFrame);
        if (_screen is null)
        {
            return;
        }

        _screen.Enabled = hasFrame;
        if (hasFrame && (_screen.Texture != texture || texture!.Width != _fittedWidth || texture.Height != _fittedHeight))
        {
            _screen.Texture = texture;
            Fit(texture!.Width, texture.Height);
        }
    }

    /// <summary>Centres the screen in its parent at the video's aspect ratio, as large as fits.</summary>
    private void Fit(int width, int height)
    {
        _fittedWidth = width;
        _fittedHeight = height;
        if (_screen!.Transform is not RectTransform rect || _screen.SceneObject.Parent?.Transform is not RectTransform frame)
        {
            return;
        }

        Vector2 room = frame.Rect.Size;
        float scale = MathF.Min(room.X / width, room.Y / height);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width * scale, height * scale);
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (target is not null && target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
