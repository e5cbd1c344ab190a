/*
 * Drives a Slider through selection, arrow keys, clicks and its own properties, and checks the
 * value, the handle's anchors and the notifications. AddSlider builds the track, handle and
 * slider, then records every ValueChanged in _heard, so the order of that list is part of what is
 * checked. Keys selects the slider and plays one key per frame.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.UI;

public sealed class SliderTests
{
    private static readonly Vector2 _center = new(540f, 960f);
    private readonly UiScene _scene = new();
    private readonly List<float> _heard = [];

    private Slider AddSlider(Action<Slider>? configure = null)
    {
        SceneObject track = _scene.Element("Slider", _center, new Vector2(800f, 60f));
        track.AddComponent<Image>();
        var handle = new RectTransform { SizeDelta = new Vector2(40f, 40f) };
        track.CreateChild("Handle", handle);
        Slider slider = track.AddComponent<Slider>(s =>
        {
            s.HandleRect = handle;
            configure?.Invoke(s);
        });
        // Listening starts after the configure callback has run, so the starting value never
        // appears in _heard.
        slider.ValueChanged += _heard.Add;
        _scene.Runtime.RunFrame();
        return slider;
    }

    private void Keys(Slider slider, params KeyCode[] keys)
    {
        // Keys act on the selected object, so the slider has to be selected first. Running a frame
        // for each key keeps repeated keys as separate presses.
        _scene.Runtime.FindFirst<EventSystem>()!.SetSelected(slider.SceneObject);
        foreach (KeyCode key in keys)
        {
            _scene.Input.Key(key);
            _scene.Runtime.RunFrame();
        }
    }

    [Fact]
    public void The_arrows_step_by_a_tenth_of_the_range_or_by_one_and_the_value_stays_in_range()
    {
        // The range is 10 wide, so a step is 1: 15 goes to 16, 17 and back to 16, and Up changes
        // nothing. Normalized, that is (16 - 10) / 10 = 0.6.
        Slider slider = AddSlider(s => (s.MinValue, s.MaxValue, s.Value) = (10f, 20f, 15f));

        Keys(slider, KeyCode.Right, KeyCode.Right, KeyCode.Left, KeyCode.Up);
        Assert.Equal(16f, slider.Value, 3);
        Assert.Equal(0.6f, slider.NormalizedValue, 3);
        Assert.Equal(new Vector2(0.6f, 0.6f), new Vector2(slider.HandleRect!.AnchorMin.X, slider.HandleRect.AnchorMax.X));

        slider.WholeNumbers = true;
        // With whole numbers on, 12.4 becomes 12 and one step right gives 13.
        slider.Value = 12.4f;
        Keys(slider, KeyCode.Right);
        Assert.Equal(13f, slider.Value);
        slider.Value = 99f;
        Assert.Equal(20f, slider.Value);

        slider.MaxValue = 18f;
        Assert.Equal(18f, slider.Value);
        slider.MinValue = 19f; // a range given backwards still holds the value between its ends
        Assert.Equal(18f, slider.Value);
        Assert.Equal(0f, slider.NormalizedValue);

        slider.Interactable = false;
        Keys(slider, KeyCode.Left);
        Assert.Equal(18f, slider.Value);
        // The first three come from the arrows, then 12, 13, the clamp to 20 and the clamp to 18.
        // Changes that leave the value as it was add no entry.
        Assert.Equal([16f, 17f, 16f, 12f, 13f, 20f, 18f], _heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_value_set_quietly_moves_the_handle_but_tells_no_one()
    {
        Slider slider = AddSlider();

        slider.SetValueWithoutNotify(0.3f);
        // 2 is clamped to 1, and this is the one change that is heard; the quiet 0.3 before it is
        // not.
        slider.NormalizedValue = 2f;

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
        Assert.Equal([1f], _heard);

        slider.Interactable = false;
        // This point lies about a quarter along the 800 unit track, so a slider that still reacted
        // would leave 1.
        _scene.Click(_center - new Vector2(200f, 0f));
        Assert.Equal(1f, slider.Value);
    }
}
