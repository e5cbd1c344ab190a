/*
 * Counts drawn triangles to check that a focus ring adds geometry only while its source button is
 * selected. The test lets a two-button scene settle, then measures one frame unselected, one with
 * the first button selected and one after the selection moves on. Only the selection may differ
 * between those frames, or the counts can't be compared.
 */
using System.Numerics;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.UI;

public sealed class FocusRingTests
{
    [Fact]
    public void The_ring_draws_only_while_its_control_holds_the_focus()
    {
        var scene = new UiScene();
        (Button first, _) = scene.AddButton("First", new Vector2(540f, 1200f), new Vector2(600f, 120f));
        scene.AddButton("Second", new Vector2(540f, 900f), new Vector2(600f, 120f));
        first.SceneObject.CreateChild("Focus", Stretched()).AddComponent<FocusRing>(f => f.Source = first);
        EventSystem events = scene.Runtime.FindFirst<EventSystem>()!;
        scene.Runtime.RunFrames(2);

        int unfocused = TrianglesOfOneFrame(scene);
        events.SetSelected(first.SceneObject);
        int focused = TrianglesOfOneFrame(scene);
        events.SelectNext();
        int movedOn = TrianglesOfOneFrame(scene);

        Assert.True(focused > unfocused, $"{focused} triangles focused, {unfocused} without focus");
        Assert.Equal(unfocused, movedOn);
    }

    private static int TrianglesOfOneFrame(UiScene scene)
    {
        // The counter accumulates, so without this reset the result would include earlier frames.
        scene.Backend.ResetCounters();
        scene.Runtime.RunFrame();
        return scene.Backend.TriangleCount;
    }

    private static RectTransform Stretched() => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
}
