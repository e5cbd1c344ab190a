/*
 * Checks how Landing reports progress and completes, by running it frame by frame in a headless
 * runtime with a fixed frame time. Load builds a scene with one Landing and, if asked, a slider,
 * and connects its events to the _events list. The tests then run frames and compare that list, so
 * both the order and the number of events count. Where a load follows the wait, the test steers
 * its progress through a delegate.
 */
using Kestrane.Assessment.App;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.App;

[Collection(StaticStateCollection.Name)]
public sealed class LandingTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so the summed times print as "0.25" or "0.75" with no
    /// rounding digits.
    /// </summary>
    private readonly AssessmentWorld _world = new(frameTime: 0.25f);
    private readonly List<string> _events = [];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void One_second_in_quarter_second_frames_reports_each_quarter_then_completes_on_the_fourth_frame()
    {
        Landing landing = Load(seconds: 1, withSlider: true, out Slider? slider);

        _world.Runtime.RunFrame();
        Assert.Equal(["0"], _events);
        Assert.Equal(0.5f, slider!.Value); // the first report does not reach the slider
        // Frame n reports (n - 1) × 0.25, so these three bring 0.25, 0.5 and 0.75, and the fifth
        // frame reaches the full second.
        _world.Runtime.RunFrames(3);
        Assert.Equal(["0", "0.25", "0.5", "0.75"], _events);
        Assert.Equal(0.75f, slider.Value);
        _world.Runtime.RunFrame();

        Assert.Equal(["0", "0.25", "0.5", "0.75", "complete"], _events);
        // More frames after the end show that completion is not raised again.
        _world.Runtime.RunFrames(4);
        Assert.Single(_events, "complete");
        _ = landing;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_wait_completes_before_the_first_frame_without_reports(int seconds)
    {
        Load(seconds, withSlider: false, out _);

        _world.Runtime.RunFrame();

        Assert.Equal(["complete"], _events);
    }

    [Fact]
    public void Without_a_slider_it_still_completes_on_time()
    {
        Load(seconds: 2, withSlider: false, out _);

        // The first frame reports 0 and each later one adds 0.25 / 2 = 0.125, so the ninth reaches
        // 1 and completes.
        _world.Runtime.RunFrames(9);

        Assert.Equal(["0", "0.125", "0.25", "0.375", "0.5", "0.625", "0.75", "0.875", "complete"], _events);
    }

    [Fact]
    public void With_no_wait_but_a_load_to_follow_it_reports_no_progress_of_its_own_until_the_load_ends()
    {
        float load = 0.5f;
        // The lambda captures the variable, not its value, so assigning load later changes what
        // Landing reads.
        Load(seconds: 0, withSlider: false, out _, () => load);

        _world.Runtime.RunFrames(2);
        load = 1f;
        _world.Runtime.RunFrames(2);

        Assert.Equal(["begin", "0", "0", "complete"], _events);
    }

    [Fact]
    public void Deactivated_before_the_end_it_never_completes()
    {
        Landing landing = Load(seconds: 1, withSlider: false, out _);
        _world.Runtime.RunFrame();

        landing.SceneObject.SetActive(false);
        _world.Runtime.RunFrames(8);

        Assert.DoesNotContain("complete", _events);
    }

    [Fact]
    public void With_a_load_to_follow_it_starts_the_load_shows_the_lesser_progress_and_waits_for_the_load()
    {
        float load = 0f;
        Load(seconds: 1, withSlider: true, out Slider? slider, () => load);

        _world.Runtime.RunFrames(2);
        load = 0.1f;
        _world.Runtime.RunFrame();
        Assert.Equal(0.1f, slider!.Value); // a quarter of the time has passed, a tenth of the load
        // Seven frames have now run, more than the five that complete a one-second wait without a
        // load.
        _world.Runtime.RunFrames(4);
        Assert.DoesNotContain("complete", _events); // the second is over, the load is not
        load = 1f;
        _world.Runtime.RunFrame();

        Assert.Equal("begin", _events[0]);
        Assert.Equal("complete", _events[^1]);
        // Leaves out "begin" and "complete"; what remains must parse as numbers below 1, so the
        // end is told by the completion event alone.
        Assert.All(_events[1..^1], e => Assert.True(float.Parse(e, System.Globalization.CultureInfo.InvariantCulture) < 1f, e));
    }

    /// <summary>
    /// Registers and loads a scene holding a Landing. The objects are made inside the scene
    /// callback, which is run by Scenes.Load, so the locals are filled only after that call. The
    /// slider is kept in a local first because a lambda cannot capture an out parameter.
    /// </summary>
    private Landing Load(int seconds, bool withSlider, out Slider? slider, Func<float>? loadProgress = null)
    {
        Slider? made = null;
        Landing? landing = null;
        _world.Runtime.Scenes.Register("Landing", scene =>
        {
            if (withSlider)
            {
                // Starts at 0.5, a value that tells an untouched slider from one set to 0.
                made = scene.CreateObject("bar").AddComponent<Slider>(s => s.Value = 0.5f);
            }

            landing = scene.CreateObject("landing").AddComponent<Landing>(l =>
            {
                l._seconds = seconds;
                l._slider = made;
                l._loadProgress = loadProgress;
                // "begin" is recorded only when a load follows, so the tests without one say
                // nothing about OnBegin.
                if (loadProgress is not null)
                {
                    l.OnBegin.AddListener(() => _events.Add("begin"));
                }

                l.OnComplete.AddListener(() => _events.Add("complete"));
                l.OnProgress += p => _events.Add(p.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
        });
        _world.Runtime.Scenes.Load("Landing");
        slider = made;
        return landing!;
    }
}
