using System.Collections;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>
/// The shared video modal. <see cref="Open"/> shows it and plays the video of a context, whose address is the
/// translation of a term (so each language can have its own video) and gives the play/pause button its playing look;
/// the button switches playback and its look; <see cref="Close"/> stops the player, which frees its frames, and hides the modal a frame later.
/// Closing also ends every play task still waiting for the player to prepare, and opening ends a close task still
/// waiting to hide the modal: a closed modal never starts playing unseen, and an open one is never hidden under the
/// user. Place it on the modal's root object, active at load, with <c>_container</c> beneath it.
/// </summary>
public sealed class VideoController : SerializedComponent
{
    internal Dictionary<State, View> _viewStateMap = [];
    internal SceneObject? _container;
    internal Image? _ctaBackground;
    internal Image? _ctaIcon;
    internal IVideoPlayer? _player;
    internal Button? _cta;
    internal Button? _ctaExit;
    internal Dictionary<VideoContext, Term> _videoUrlMap = [];

    private readonly List<Routine> _playTasks = [];
    private Routine? _closeTask;

    /// <summary>The looks of the play/pause button.</summary>
    public enum State
    {
        Null = 0,
        Play = 1,
        Pause = 2,
    }

    public void Open(VideoContext videoContext)
    {
        _closeTask?.Stop();
        _closeTask = null;
        _container!.SetActive(true);
        if (_videoUrlMap.TryGetValue(videoContext, out Term term))
        {
            _player!.Url = Services.Get<LocalizationService>().Translate(term.term);
            Log.Info($"[Video] Play video {videoContext} {VideoSource.Describe(_player.Url)}");
        }

        // Stryker disable once Statement : keeps the list short; stopping a finished task on close does nothing
        _playTasks.RemoveAll(static t => t.IsDone);
        _playTasks.Add(StartRoutine(SetPlayCor()));

        // The video opened plays: the button shows so even where the last one was paused before its close.
        SetState(State.Play);
    }

    public void Close() => _closeTask = StartRoutine(CloseCor());

    public void SetPlay()
    {
        SetState(State.Play);
        _player!.Play();
    }

    public void SetPause()
    {
        SetState(State.Pause);
        _player!.Pause();
    }

    /// <summary>Changes the button's look only; a state without a view leaves it as it is.</summary>
    public void SetState(State state)
    {
        if (_viewStateMap.TryGetValue(state, out View view))
        {
            _ctaBackground!.Color = view.button;
            _ctaIcon!.Texture = view.icon;
        }
    }

    protected override void OnCreate()
    {
        _cta!.Clicked += () =>
        {
            if (_player!.IsPlaying)
            {
                SetPause();
            }
            else
            {
                SetPlay();
            }
        };
        _ctaExit!.Clicked += Close;
        Close();
    }

    private IEnumerator CloseCor()
    {
        for (int i = 0; i < _playTasks.Count; i++)
        {
            _playTasks[i].Stop();
        }

        // Stryker disable once Statement : the tasks are stopped, and stopping them again or dropping them as finished later does nothing
        _playTasks.Clear();
        _player!.Stop();
        yield return null;
        _container!.SetActive(false);
        _closeTask = null;
    }

    /// <summary>Plays once the player is prepared; waits for it without a time limit, checking once per frame.</summary>
    private IEnumerator SetPlayCor()
    {
        _player!.Prepare();
        while (!_player.IsPrepared)
        {
            yield return null;
        }

        _player.Play();
    }

    /// <summary>The look of the play/pause button in one state.</summary>
    public struct View(Color4 button, Texture? icon)
    {
        public Color4 button = button;
        public Texture? icon = icon;
    }
}
