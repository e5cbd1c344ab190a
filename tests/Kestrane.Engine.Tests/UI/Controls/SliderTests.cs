/*
 * Drives a slider by keys, pointer and direct assignment, and checks its value, the anchors of its
 * handle or fill, and the reports it raises. AddSlider builds the usual slider with a handle and
 * collects its reports in a list that the tests read at the end. Keys selects the slider first,
 * because key events go to the selected object. The last test builds its own slider, with a fill
 * inside a track narrower than the slider.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class SliderTests
{
    private static readonly Vector2 center = new(540f, 960f);
    private readonly UiScene _scene = new();
    private readonly List<float> _heard = [];

    private Slider AddSlider(Action<Slider>? configure = null)
    {
        SceneObject track = _scene.Element("Slider", center, new Vector2(800f, 60f));
        track.AddComponent<Image>();
        var handle = new RectTransform { SizeDelta = new Vector2(40f, 40f) };
        track.CreateChild("Handle", handle);
        Slider slider = track.AddComponent<Slider>(s =>
        {
            // Runs before the handle is assigned, so a value set here must still place the handle
            // later.
            configure?.Invoke(s);
            s.HandleRect = handle;
        });
        // Subscribed after the configuration, so the starting value leaves no entry in the list.
        slider.ValueChanged += _heard.Add;
        _scene.Runtime.RunFrame();
        return slider;
    }

    private void Keys(Slider slider, params KeyCode[] keys)
    {
        _scene.Runtime.FindFirst<EventSystem>()!.SetSelected(slider.SceneObject);
        foreach (KeyCode key in keys)
        {
            // Gives each key a frame of its own, so that repeated presses count as separate steps.
            _scene.Input.Key(key);
            _scene.Runtime.RunFrame();
        }
    }

    /// <summary>
    /// The handle's place as a fraction of the track, read from its left anchor.
    /// </summary>
    private static float Handle(Slider slider) => slider.HandleRect!.AnchorMin.X;

    [Fact]
    public void The_arrows_step_by_a_tenth_of_the_range_or_by_one_and_the_value_stays_in_range()
    {
        Slider slider = AddSlider(s => (s.MinValue, s.MaxValue, s.Value) = (10f, 60f, 30f));
        Assert.Equal(0.4f, Handle(slider), 3); // set before the handle was given, shown once enabled

        // The range is 50 wide, so a step is 5: 30 goes to 35, 40 and back to 35. Up leaves this
        // slider alone.
        Keys(slider, KeyCode.Right, KeyCode.Right, KeyCode.Left, KeyCode.Up);
        Assert.Equal(35f, slider.Value, 3);
        Assert.Equal(0.5f, slider.NormalizedValue, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(slider.HandleRect!.AnchorMin.X, slider.HandleRect.AnchorMax.X));

        slider.Interactable = false;
        Keys(slider, KeyCode.Left);
        Assert.Equal(35f, slider.Value, 3);
        slider.Interactable = true;

        slider.WholeNumbers = true;
        // Rounded to 12 on assignment; the arrow then steps by one to 13, not by a tenth of the
        // range.
        slider.Value = 12.4f;
        Keys(slider, KeyCode.Right);
        Assert.Equal(13f, slider.Value);
        slider.Value = 99f;
        Assert.Equal(60f, slider.Value);

        slider.MaxValue = 50f;
        Assert.Equal(50f, slider.Value);
        slider.Value = 20f;
        // The place becomes (20 - 10) / (30 - 10) = 0.5.
        slider.MaxValue = 30f; // the value stays, its place on the track moves
        Assert.Equal((20f, 0.5f), (slider.Value, Handle(slider)));
        slider.MinValue = 25f;
        Assert.Equal(25f, slider.Value);
        // The range is now 25 to 30, so the value is 25 + 0.6 * 5 = 28.
        slider.NormalizedValue = 0.6f;
        Assert.Equal(28f, slider.Value);
        slider.MinValue = 30f; // an empty range holds its one value, at the start of the track
        Assert.Equal((30f, 0f), (slider.Value, slider.NormalizedValue));
        slider.MinValue = 40f; // a range given backwards still holds the value between its ends
        Assert.Equal(30f, slider.Value);

        // Changes that left the value as it was, such as the key on the disabled slider and the
        // last two range ends that did not move it, add no entry.
        Assert.Equal([35f, 40f, 35f, 12f, 13f, 60f, 50f, 20f, 25f, 28f, 30f], _heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_fraction_past_the_end_stops_at_the_end_and_a_disabled_slider_ignores_clicks()
    {
        Slider slider = AddSlider();

        slider.NormalizedValue = 2f;

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, Handle(slider));
        Assert.Equal([1f], _heard);

        slider.Interactable = false;
        // This point is a quarter of the way along the track, so an enabled slider would leave 1.
        _scene.Click(center - new Vector2(200f, 0f));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void The_pointer_is_read_along_the_fill_s_track_and_a_press_shows_the_pressed_state()
    {
        SceneObject root = _scene.Element("Slider", center, new Vector2(800f, 60f));
        root.AddComponent<Image>();
        // The slider covers 140 to 940 on the canvas, so anchors from 0.5 to 1 give the track 540
        // to 940.
        var track = new RectTransform { AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(1f, 1f), SizeDelta = Vector2.Zero };
        var fill = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), SizeDelta = Vector2.Zero };
        root.CreateChild("Track", track).CreateChild("Fill", fill);
        Slider slider = root.AddComponent<Slider>(s => s.FillRect = fill);
        _scene.Runtime.RunFrame();

        // The track is the slider's right half: 600 of the canvas is its middle.
        _scene.Input.Press(_scene.Screen(new Vector2(740f, 960f)));
        _scene.Runtime.RunFrame();

        Assert.Equal(SelectionState.Pressed, slider.State);
        // (740 - 540) / 400 is 0.5. Measured along the whole slider, the same point would give
        // 0.75.
        Assert.Equal(0.5f, slider.Value, 3);
        // The fill grows by its right anchor while its left one stays at zero.
        Assert.Equal(new Vector2(0f, 0.5f), new Vector2(fill.AnchorMin.X, fill.AnchorMax.X));
    }
}
