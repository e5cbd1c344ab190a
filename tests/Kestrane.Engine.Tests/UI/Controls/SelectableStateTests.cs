/*
 * Checks how a button's state picks the colour that its image is drawn in. A scripted pointer or a
 * property change is applied to a UI scene, a frame is run, and the image's tint is compared with
 * the colour table. The five colours differ from one another, so a tint identifies one state. The
 * table's fade time is zero, which lets one frame show the final colour; the fade test overrides
 * it.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class SelectableStateTests
{
    private static readonly Vector2 center = new(540f, 960f);
    private static readonly Vector2 outside = new(540f, 300f);

    private static readonly ColorStates colors = new(
        new Color4(1f, 0f, 0f), new Color4(0f, 1f, 0f), new Color4(0f, 0f, 1f), new Color4(1f, 1f, 0f), new Color4(0f, 1f, 1f), 0f);

    [Fact]
    public void Hover_press_selection_and_disabling_each_show_their_own_colour()
    {
        var scene = new UiScene();
        (Button button, Image image) = scene.AddButton("Button", center, new Vector2(400f, 120f));
        button.Colors = colors;
        scene.Runtime.RunFrame();
        // Applies one change, runs the frame that lets the button react, and checks the tint
        // against the state reached, so the calls below need to compare states alone.
        SelectionState Step(Action act)
        {
            act();
            scene.Runtime.RunFrame();
            Assert.Equal(colors.For(button.State), image.Tint);
            return button.State;
        }

        Assert.Equal(SelectionState.Normal, Step(() => { }));
        Assert.Equal(SelectionState.Highlighted, Step(() => scene.Input.MoveTo(scene.Screen(center))));
        Assert.Equal(SelectionState.Pressed, Step(() => scene.Input.PointerDown = true));
        Assert.Equal(SelectionState.Highlighted, Step(() => scene.Input.Release()));
        // The earlier press also selected the button. Hover outranks selection, so this shows once
        // the pointer has left.
        Assert.Equal(SelectionState.Selected, Step(() => scene.Input.MoveTo(scene.Screen(outside))));
        Assert.Equal(SelectionState.Disabled, Step(() => button.Interactable = false));
        // Disabling hides the selection without clearing it, so it returns here.
        Assert.Equal(SelectionState.Selected, Step(() => button.Interactable = true));
        Assert.Equal(SelectionState.Normal, Step(() => scene.Runtime.FindFirst<EventSystem>()!.SetSelected(null)));
        Assert.Equal(colors.Normal, image.Tint);

        // Hidden while hovered and pressed, it forgets both and shows its normal colour when it comes back.
        scene.Input.MoveTo(scene.Screen(center));
        scene.Input.PointerDown = true;
        scene.Runtime.RunFrame();
        button.Enabled = false;
        // No frame runs after the disabling, so the reset has to happen within the setter.
        Assert.Equal((colors.Normal, false, false), (image.Tint, button.IsHovered, button.IsPressed));
    }

    [Fact]
    public void A_change_of_state_eases_from_the_colour_shown_by_the_fade_time()
    {
        var scene = new UiScene(frameSeconds: 0.05f);
        SceneObject element = scene.Element("Button", center, new Vector2(400f, 120f));
        Image image = element.AddComponent<Image>();
        element.AddComponent<Button>(b => b.Colors = colors with { FadeSeconds = 0.2f });
        scene.Runtime.RunFrame();
        Assert.Equal(colors.Normal, image.Tint); // the first frame snaps

        scene.Input.MoveTo(scene.Screen(center));
        scene.Runtime.RunFrame();
        // One frame of 0.05 s out of a 0.2 s fade covers a quarter of the way. Three more frames
        // complete it.
        Assert.Equal(Color4.Lerp(colors.Normal, colors.Highlighted, 0.25f), image.Tint);
        scene.Runtime.RunFrames(3);
        Assert.Equal(colors.Highlighted, image.Tint);
        scene.Runtime.RunFrame();
        Assert.Equal(colors.Highlighted, image.Tint);

        element.GetComponent<Button>()!.Colors = colors with { FadeSeconds = -1f }; // no fade at all
        scene.Input.MoveTo(scene.Screen(outside));
        // With a negative fade time a single frame reaches the new colour.
        scene.Runtime.RunFrame();
        Assert.Equal(colors.Normal, image.Tint);
    }

    [Fact]
    public void A_control_tints_the_graphic_it_is_given_rather_than_its_own()
    {
        var scene = new UiScene();
        SceneObject element = scene.Element("Button", center, new Vector2(400f, 120f));
        Image own = element.AddComponent<Image>();
        Image other = scene.Element("Other", outside, new Vector2(100f, 100f)).AddComponent<Image>();
        Button button = element.AddComponent<Button>(b => (b.TargetGraphic, b.Colors, b.Interactable) = (other, colors, false));
        scene.Runtime.RunFrame();

        // The button's own image keeps its white tint, although it sits on the same object.
        Assert.Equal((colors.Disabled, Color4.White), (other.Tint, own.Tint));
        Assert.Same(other, button.TargetGraphic);
    }
}
