using System.Globalization;
using Kestrane.Assessment.Patterns;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Assessment.Flow;

/// <summary>
/// Keeps an unattended screen from showing a client for long. After <c>_idleSeconds</c> with no one at the machine
/// the prompt covers the screen ("Still there?", with Continue and New client); after <see cref="PromptSeconds"/>
/// more without input it ends the client without asking (<c>_endClient</c>, as "New client" does), so nothing of them
/// stays on screen or in the record. Someone is at the machine while the event system sees input (the pointer moving
/// or pressed, the wheel, keys, text) or a video plays. Input while the prompt is up starts its minute again but
/// leaves it up: only Continue (its close control, Escape) or New client takes it away.
/// <para>
/// Time is the frame clock's. The watch arms at the first input after it starts: a screen nobody has touched since
/// the last client ended (the empty form) holds no one to hide, so it is never covered, and the prompt never comes
/// round again and again on an idle machine. An idle time of 0 switches the watch off.
/// </para>
/// </summary>
public sealed class ClientIdleWatch : SerializedComponent
{
    public const float PromptSeconds = 60f;

    internal SceneObject? _prompt;
    internal Button? _newClient;
    internal IVideoPlayer? _video;
    internal float _idleSeconds;
    internal Action? _endClient;
    internal Action? _askNewClient;

    private EventSystem? _events;
    private double _startedAt;
    private double _lastActivity;
    private double _shownAt;
    private bool _armed;
    private bool _shown;
    private bool _ended;

    /// <summary>Whether the prompt covers the screen.</summary>
    public bool IsPrompting => _shown;

    /// <summary>Covers the screen now, as the idle time running out does.</summary>
    public void Prompt()
    {
        _shown = true;
        _shownAt = Runtime.Time.Elapsed;
        _prompt!.SetActive(true);
    }

    protected override void OnCreate()
    {
        _prompt!.SetActive(false);
        _newClient!.Clicked += () =>
        {
            Hide();
            _askNewClient?.Invoke();
        };
    }

    protected override void OnStart()
    {
        _events = Runtime.FindFirst<EventSystem>();
        _startedAt = _lastActivity = Runtime.Time.Elapsed;
    }

    protected override void OnFrame()
    {
        if (_ended)
        {
            return;
        }

        double now = Runtime.Time.Elapsed;
        double input = _events?.LastInputTime ?? double.NegativeInfinity;
        if (input > _startedAt)
        {
            _armed = true;
        }

        if (input > _lastActivity)
        {
            _lastActivity = input;
        }

        if (_video is not null && _video.IsPlaying)
        {
            _lastActivity = now;
        }

        // Continue, its close control or Escape hid the prompt: whoever did is here.
        if (_shown && !_prompt!.ActiveSelf)
        {
            Hide();
        }

        if (_idleSeconds <= 0f || !_armed)
        {
            return;
        }

        if (!_shown)
        {
            if (now - _lastActivity >= _idleSeconds)
            {
                Prompt();
            }
        }
        else if (now - Math.Max(_shownAt, _lastActivity) >= PromptSeconds)
        {
            End();
        }
    }

    private void Hide()
    {
        _shown = false;
        _lastActivity = Runtime.Time.Elapsed;
        _prompt!.SetActive(false);
    }

    /// <summary>The prompt stays over the screen until the next client's scene replaces this one.</summary>
    private void End()
    {
        _ended = true;
        Log.Info("[Client] No input for " + (_idleSeconds + PromptSeconds).ToString("0", CultureInfo.InvariantCulture) + " s: the assessment was ended for the next client.");
        _endClient?.Invoke();
    }
}
