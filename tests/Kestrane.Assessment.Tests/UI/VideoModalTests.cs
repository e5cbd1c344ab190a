/*
 * Checks the video modal from the buttons that open it to the calls its player gets. The scene
 * holds the tagged modal with its VideoController and two ButtonVideo openers, and a
 * FakeVideoPlayer logs each request and becomes prepared only when a test says so. Opening shows
 * the container, sets the address, asks the player to prepare and plays once it is prepared;
 * closing takes effect in the next frame. The controller also closes itself at start-up, so most
 * tests run one frame before they begin.
 */
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class VideoModalTests : IDisposable
{
    /// <summary>
    /// The bone video has an address for each language, while the fat one has a query that must
    /// reach the player but not the log.
    /// </summary>
    private const string Table = """
        Key,English [en],Italian [it]
        video.bone,Assets/Videos/bone-en.mp4,Assets/Videos/bone-it.mp4
        video.fat,https://cdn.example.com/fat.mp4?token=secret,https://cdn.example.com/fat.mp4?token=secret
        """;

    /// <summary>
    /// Three different colours, so a check can tell the play look, the pause look and the untouched
    /// button apart.
    /// </summary>
    private static readonly Color4 playColour = Color4.FromHex("#1E6F73");
    private static readonly Color4 pauseColour = Color4.FromHex("#8F6020");
    private static readonly Color4 startColour = Color4.FromHex("#E4D6C5");

    private readonly AssessmentWorld _world = new();
    private readonly FakeVideoPlayer _player = new();
    /// <summary>
    /// The icons only have to be told apart, so a single pixel is enough.
    /// </summary>
    private readonly Texture _playIcon = new(1, 1);
    private readonly Texture _pauseIcon = new(1, 1);
    private readonly LocalizationService _translations;
    private SceneObject _modal = null!;
    private SceneObject _container = null!;
    private VideoController _controller = null!;
    private Button _cta = null!;
    private Button _exit = null!;
    private Image _ctaBackground = null!;
    private Image _ctaIcon = null!;
    private Button _boneButton = null!;
    private Button _gpButton = null!;

    public VideoModalTests()
    {
        _translations = new LocalizationService(_world.Store, [LocalizationTable.Parse(new StringReader(Table), "video.csv")], System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
        Services.Set(_translations);
        // The scene is only described here; the fields are filled when Load runs this function at
        // the end of the constructor.
        _world.Runtime.Scenes.Register("Videos", scene =>
        {
            // One opener is made before the modal and the other after it, so neither order may
            // matter for finding it.
            _boneButton = VideoButton(scene, VideoContext.BoneAging);
            _modal = scene.CreateObject("Video Modal");
            // The buttons are given no reference to the modal; the tag is what leads them to it.
            _modal.Tag = ButtonVideo.ModalTag;
            _container = _modal.CreateChild("Container");
            _ctaBackground = _container.CreateChild("Play Pause").AddComponent<Image>(i => i.Color = startColour);
            _cta = _ctaBackground.SceneObject.AddComponent<Button>();
            _ctaIcon = _ctaBackground.SceneObject.CreateChild("Icon").AddComponent<Image>();
            _exit = _container.CreateChild("Close").AddComponent<Button>();
            _controller = _modal.AddComponent<VideoController>(c =>
            {
                c._container = _container;
                c._ctaBackground = _ctaBackground;
                c._ctaIcon = _ctaIcon;
                c._player = _player;
                c._cta = _cta;
                c._ctaExit = _exit;
                c._viewStateMap[VideoController.State.Play] = new VideoController.View(playColour, _playIcon);
                c._viewStateMap[VideoController.State.Pause] = new VideoController.View(pauseColour, _pauseIcon);
                // Only two contexts have an address. TreatmentGP is left out on purpose for the
                // test of a context without one.
                c._videoUrlMap[VideoContext.BoneAging] = new Term("video.bone");
                c._videoUrlMap[VideoContext.FatTissues] = new Term("video.fat");
            });
            _gpButton = VideoButton(scene, VideoContext.TreatmentGP);
        });
        _world.Runtime.Scenes.Load("Videos");
    }

    public void Dispose()
    {
        _world.Dispose();
        _playIcon.Dispose();
        _pauseIcon.Dispose();
    }

    [Fact]
    public void The_modal_starts_hidden_a_frame_after_its_player_was_stopped()
    {
        // The start-up close stops the player at once but hides the container only in the next
        // frame, so here it is still active.
        Assert.Equal(["stop"], _player.Calls);
        Assert.True(_container.ActiveSelf);

        _world.Runtime.RunFrame();

        Assert.False(_container.ActiveSelf);
    }

    [Theory]
    [InlineData("English", "Assets/Videos/bone-en.mp4")]
    [InlineData("Italian", "Assets/Videos/bone-it.mp4")]
    public void A_video_button_opens_the_modal_on_its_language_s_address_and_plays_once_prepared(string language, string address)
    {
        _world.Runtime.RunFrame();
        _translations.TrySetLanguage(language);
        // Drops the start-up "stop", so the lists below hold only what the button caused.
        _player.Calls.Clear();
        using var capture = LogCapture.Begin();

        _boneButton.Press();
        // The player is not prepared yet, so however many frames pass there must be one "prepare"
        // and no "play".
        _world.Runtime.RunFrames(3);
        Assert.Equal(["prepare " + address], _player.Calls);
        _player.IsPrepared = true;
        _world.Runtime.RunFrame();

        Assert.True(_container.ActiveSelf);
        Assert.Equal(["prepare " + address, "play " + address], _player.Calls);
        // One line is logged for the whole opening, not another when playing starts.
        Assert.Equal(["[Video] Play video BoneAging " + address], capture.Messages);
        Assert.Equal((playColour, _playIcon), (_ctaBackground.Color, _ctaIcon.Texture));
    }

    [Fact]
    public void The_logged_address_carries_no_query()
    {
        _world.Runtime.RunFrame();
        using var capture = LogCapture.Begin();

        _controller.Open(VideoContext.FatTissues);

        // The player needs the full address with its query; only the logged one is cut at the
        // question mark.
        Assert.Equal("https://cdn.example.com/fat.mp4?token=secret", _player.Url);
        Assert.Equal(["[Video] Play video FatTissues https://cdn.example.com/fat.mp4"], capture.Messages);
    }

    [Fact]
    public void A_context_without_an_address_replays_the_address_the_player_holds_without_a_log_line()
    {
        _world.Runtime.RunFrame();
        // Stands for an address already set on the player, which the controller must leave as it
        // is when the context has none of its own.
        _player.Url = "scene.mp4";
        _player.Calls.Clear();
        using var capture = LogCapture.Begin();

        _gpButton.Press();

        Assert.Equal(["prepare scene.mp4"], _player.Calls);
        Assert.Empty(capture.Messages);
    }

    [Fact]
    public void The_play_pause_button_switches_playback_and_its_look()
    {
        _world.Runtime.RunFrame();
        _controller.Open(VideoContext.BoneAging);
        _player.Calls.Clear();

        // The player is not playing, so the press asks it to play. As it is unprepared the fake
        // stays stopped, yet the button already takes the play look.
        _cta.Press();
        Assert.Equal((playColour, _playIcon, true), (_ctaBackground.Color, _ctaIcon.Texture, _player.Calls[^1].StartsWith("play", StringComparison.Ordinal)));
        // Played directly, the prepared fake now counts as playing, so the next press must pause
        // it.
        _player.IsPrepared = true;
        _player.Play();
        _cta.Press();
        Assert.Equal((pauseColour, _pauseIcon, "pause"), (_ctaBackground.Color, _ctaIcon.Texture, _player.Calls[^1]));

        // Without a view for the state the button keeps its last look, here the pause one, but the
        // player must still be told to play.
        _controller._viewStateMap.Remove(VideoController.State.Play);
        _controller.SetPlay();

        Assert.Equal((pauseColour, _pauseIcon), (_ctaBackground.Color, _ctaIcon.Texture));
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void After_a_pause_and_a_close_the_next_video_plays_and_the_button_shows_it_playing()
    {
        _world.Runtime.RunFrame();
        // A player prepared beforehand plays within Open itself, so no frame is needed before the
        // press that pauses it.
        _player.IsPrepared = true;
        _controller.Open(VideoContext.BoneAging);
        _cta.Press();
        Assert.False(_player.IsPlaying);

        _exit.Press();
        // Lets the close finish. Opening again in the same frame would cancel it, and the test
        // would no longer cover a modal that had really been closed.
        _world.Runtime.RunFrame();
        _controller.Open(VideoContext.BoneAging);

        Assert.True(_player.IsPlaying);
        Assert.Equal((playColour, _playIcon), (_ctaBackground.Color, _ctaIcon.Texture));
    }

    [Fact]
    public void Closing_ends_a_play_task_still_waiting_so_the_hidden_modal_never_plays()
    {
        _world.Runtime.RunFrame();
        _controller.Open(VideoContext.BoneAging);
        // The second opening leaves two tasks waiting for the player, and the close has to end
        // both.
        _controller.Open(VideoContext.BoneAging);
        _world.Runtime.RunFrame();

        _exit.Press();
        _world.Runtime.RunFrame();
        // The player becomes prepared only after the close, so a task left over would play during
        // the next three frames.
        _player.IsPrepared = true;
        _world.Runtime.RunFrames(3);

        Assert.False(_container.ActiveSelf);
        Assert.DoesNotContain(_player.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
        Assert.Equal("stop", _player.Calls[^1]);
    }

    /// <summary>
    /// Each opening starts a wait of its own and the second does not replace the first, so one
    /// prepared frame brings two "play" calls, and the log has two lines.
    /// </summary>
    [Fact]
    public void Two_opens_before_preparing_run_two_play_tasks_that_each_play()
    {
        _world.Runtime.RunFrame();
        _player.Calls.Clear();
        using var capture = LogCapture.Begin();

        _controller.Open(VideoContext.BoneAging);
        _controller.Open(VideoContext.BoneAging);
        _player.IsPrepared = true;
        _world.Runtime.RunFrame();

        Assert.Equal(2, _player.Calls.Count(c => c.StartsWith("prepare", StringComparison.Ordinal)));
        Assert.Equal(2, _player.Calls.Count(c => c.StartsWith("play", StringComparison.Ordinal)));
        Assert.Equal(2, capture.Messages.Count());
    }

    [Fact]
    public void Opening_in_the_frame_a_close_waits_keeps_the_modal_shown()
    {
        // The controller's own start-up close is pending here, as any close would be.
        _boneButton.Press();
        // Unlike in the other tests no frame ran before the press, so the first of these frames is
        // the one in which the pending close would have hidden the container.
        _world.Runtime.RunFrames(2);

        Assert.True(_container.ActiveSelf);
    }

    [Fact]
    public void A_button_brings_back_a_modal_hidden_since_and_a_given_button_opens_it_too()
    {
        _world.Runtime.RunFrame();
        // Hides the whole modal and not just its container, so the button has to activate the
        // outer object before the controller can open.
        _modal.SetActive(false);
        _player.Calls.Clear();

        _boneButton.Press();
        Assert.True(_modal.ActiveSelf && _container.ActiveSelf);
        Assert.Equal(["prepare Assets/Videos/bone-en.mp4"], _player.Calls);

        // A button elsewhere than on the opener's own object.
        Button given = _world.Runtime.CreateObject("Given").AddComponent<Button>();
        // The opener has no Button on its own object and must listen to the one it is given.
        _world.Runtime.CreateObject("Opener").AddComponent<ButtonVideo>(b =>
        {
            b._cta = given;
            b._videoContext = VideoContext.FatTissues;
        });
        given.Press();
        Assert.Equal("https://cdn.example.com/fat.mp4?token=secret", _player.Url);
    }

    [Fact]
    public void A_button_without_a_modal_or_without_an_active_controller_does_nothing()
    {
        _world.Runtime.RunFrame();
        // The modal is still found, but its disabled controller must not be asked to open
        // anything.
        _controller.Enabled = false;
        _player.Calls.Clear();
        _boneButton.Press();
        Assert.Empty(_player.Calls);

        // The modal is hidden before the lone button is made; pressing that button must neither
        // bring the modal back nor reach the player.
        _modal.SetActive(false);
        Button lone = VideoButton(_world.Runtime.Scenes.ActiveScene!, VideoContext.DermalAging);
        lone.Press();

        Assert.False(_modal.ActiveSelf);
        Assert.Empty(_player.Calls);
    }

    /// <summary>
    /// Puts the Button on the same object before the opener, which is given no button and so uses
    /// the one beside it. The context is set while the component is being added.
    /// </summary>
    private static Button VideoButton(Engine.Scenes.Scene scene, VideoContext context)
    {
        SceneObject buttonObject = scene.CreateObject("Video " + context);
        Button button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonVideo>(b => b._videoContext = context);
        return button;
    }
}
