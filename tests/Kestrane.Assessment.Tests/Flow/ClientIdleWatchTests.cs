/*
 * Drives a ClientIdleWatch through a headless runtime by counting frames of one second. The
 * constructor builds the UI, the prompt and its button; each test then calls Watch to start a
 * watch, Touch to feign a person at the screen, and Frames to let time pass. The watch reports
 * back through the prompt's active state and two callbacks that raise the counters _ended and
 * _askedNewClient. Watch and Touch each run a frame of their own, which matters wherever a test
 * counts to an exact second.
 */
using System.Numerics;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Tests.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Assessment.Tests.Flow;

/// <summary>
/// An unattended screen is covered after the idle time and its client ended a minute later. Time is the frame
/// clock's, one second a frame, so a count of frames is a count of seconds.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ClientIdleWatchTests : IDisposable
{
    private const int Idle = 10;
    /// <summary>
    /// Taken from the watch itself, so the tests follow if the length of the prompt changes. It has
    /// to be whole seconds, as the cast drops a fraction and frames can't be split.
    /// </summary>
    private const int Minute = (int)ClientIdleWatch.PromptSeconds;

    private readonly AssessmentWorld _world = new(_ => { }, frameTime: 1f);
    /// <summary>
    /// The pointer moves only when a test moves it, so no real input can disturb the idle count.
    /// </summary>
    private readonly ManualInputSource _input = new();
    private readonly SceneObject _prompt;
    private readonly Button _newClient;
    private int _ended;
    private int _askedNewClient;

    public ClientIdleWatchTests()
    {
        _world.Runtime.AddSystem(new UiSystem(new HeadlessRenderBackend(1080, 1920), _input));
        _world.Load();
        _world.Runtime.CreateObject("EventSystem").AddComponent<EventSystem>();
        _prompt = _world.Runtime.CreateObject("Idle Prompt");
        _newClient = _prompt.CreateChild("Idle New Client").AddComponent<Button>();
        _world.Runtime.RunFrame(); // the events note where the pointer rests
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void After_the_idle_time_without_input_the_prompt_covers_the_screen_and_a_minute_later_the_client_is_ended()
    {
        ClientIdleWatch watch = Watch();
        using var capture = LogCapture.Begin();
        Touch();

        // The idle time is counted from the frame of the touch: after 9 more frames the screen is
        // still free, and the 10th brings the prompt.
        Frames(Idle - 1);
        Assert.Equal((false, false), (watch.IsPrompting, _prompt.ActiveSelf));
        Frames(1);
        Assert.Equal((true, true), (watch.IsPrompting, _prompt.ActiveSelf));

        Frames(Minute - 1);
        Assert.Equal(0, _ended);
        Frames(1);
        Assert.Equal(1, _ended);
        Assert.Contains(capture.Messages, m => m.Contains($"No input for {Idle + Minute} s", StringComparison.Ordinal));

        // The prompt stays over the ended client until the next one's screen replaces it, and ends it only once.
        Frames(3 * Minute);
        // Three more minutes would end the client again if the watch kept counting after the first
        // time.
        Assert.Equal((1, true, 0), (_ended, _prompt.ActiveSelf, _askedNewClient));
    }

    [Fact]
    public void Input_starts_the_idle_time_again_and_while_the_prompt_is_up_starts_its_minute_again_leaving_it_up()
    {
        ClientIdleWatch watch = Watch();
        Touch();
        // The second touch comes after 8 idle frames. With its own frame and the 9 that follow, 18
        // frames have passed since the first touch without a prompt, which shows that the count
        // began anew.
        Frames(Idle - 2);
        Touch();
        Frames(Idle - 1);
        Assert.False(watch.IsPrompting);
        Frames(1);
        Assert.True(watch.IsPrompting);

        Frames(Minute / 2);
        Touch();
        Assert.True(watch.IsPrompting);
        // Together with the half minute before the touch this is longer than the prompt's minute,
        // yet the client isn't ended, because the touch started that minute again.
        Frames(Minute - 1);
        Assert.Equal((0, true), (_ended, watch.IsPrompting));
        Frames(1);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void A_video_playing_is_someone_at_the_machine()
    {
        var video = new FakeVideoPlayer { IsPlaying = true };
        ClientIdleWatch watch = Watch(video: video);
        Touch();

        Frames(3 * Idle);
        Assert.False(watch.IsPrompting);

        video.IsPlaying = false;
        // The idle time runs in full from the moment the video stops; the 30 frames it played
        // don't count towards it.
        Frames(Idle - 1);
        Assert.False(watch.IsPrompting);
        Frames(1);
        Assert.True(watch.IsPrompting);
    }

    [Theory]
    [InlineData("no input")]
    [InlineData("input before the client began")]
    [InlineData("input in the frame it began")]
    public void Until_someone_touches_the_client_s_screen_it_is_never_covered(string before)
    {
        if (before == "input before the client began")
        {
            Touch();
            Frames(5);
        }
        else if (before == "input in the frame it began")
        {
            // Moves the pointer without running a frame, so the movement is first seen in the
            // frame that Watch runs to begin the watch.
            _input.MoveTo(new Vector2(500f, 500f));
        }

        ClientIdleWatch watch = Watch();
        // Three times as long as it would take to show the prompt and end the client, so a count
        // started by mistake would show.
        Frames(3 * (Idle + Minute));
        Assert.Equal((false, 0), (watch.IsPrompting, _ended));

        Touch();
        Frames(Idle);
        Assert.True(watch.IsPrompting, before);
    }

    [Fact]
    public void An_idle_time_of_0_never_covers_the_screen()
    {
        ClientIdleWatch watch = Watch(idleSeconds: 0f);
        // The touch rules out the other reason for a free screen, that nobody has used it yet.
        // What is left is the idle time of 0.
        Touch();

        Frames(3 * Minute);

        Assert.Equal((false, false, 0), (watch.IsPrompting, _prompt.ActiveSelf, _ended));
    }

    [Theory]
    [InlineData("continue")] // its close control and Escape hide the prompt too
    [InlineData("new client")]
    public void A_choice_takes_the_prompt_away_and_the_idle_time_starts_again(string choice)
    {
        ClientIdleWatch watch = Watch();
        Touch();
        // Stops halfway through the prompt's minute, so that the rest of it can run out after the
        // choice.
        Frames(Idle + (Minute / 2));
        Assert.True(watch.IsPrompting);

        if (choice == "continue")
        {
            // Hides the prompt from outside without telling the watch, which has to notice this by
            // itself on the next frame.
            _prompt.SetActive(false);
        }
        else
        {
            _newClient.Press();
        }

        Frames(1);
        Assert.Equal((false, false), (watch.IsPrompting, _prompt.ActiveSelf));
        Assert.Equal(choice == "new client" ? 1 : 0, _askedNewClient);
        Frames(Idle - 3);
        Assert.False(watch.IsPrompting);

        // Past the end of the minute it was shown for: covered again, the client not ended.
        Frames(Minute / 2);
        // Since the choice 1 + 7 + Minute / 2 frames have run, 8 more than were left of the first
        // minute. The client would have ended by now if that minute had gone on, while the new
        // idle time of 10 is over and the prompt is back.
        Assert.Equal((true, 0), (watch.IsPrompting, _ended));
    }

    /// <summary>A watch begun on the current frame, ending and asking into the test's counts.</summary>
    private ClientIdleWatch Watch(float idleSeconds = Idle, FakeVideoPlayer? video = null)
    {
        // The fields are set in the callback of AddComponent, and the frame below lets the watch
        // begin, so it has run once when a test gets it.
        ClientIdleWatch watch = _world.Runtime.CreateObject("Idle Watch").AddComponent<ClientIdleWatch>(w =>
        {
            w._prompt = _prompt;
            w._newClient = _newClient;
            w._video = video;
            w._idleSeconds = idleSeconds;
            w._endClient = () => _ended++;
            w._askNewClient = () => _askedNewClient++;
        });
        Frames(1);
        return watch;
    }

    /// <summary>The pointer moves: a frame with someone at the machine.</summary>
    private void Touch()
    {
        // Steps on from the present position, so each call is a real movement; moving to a fixed
        // point would be none the second time.
        _input.MoveTo(_input.PointerPosition + Vector2.One);
        Frames(1);
    }

    private void Frames(int count) => _world.Runtime.RunFrames(count);
}
