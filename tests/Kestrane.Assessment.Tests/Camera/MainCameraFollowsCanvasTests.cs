/*
 * Checks that MainCameraFollowsCanvas keeps the main camera's orthographic size at half the height
 * of a canvas rectangle. Each test builds a CameraWorld whose camera starts at size 5, a value
 * none of the canvases would give, so any write by the component shows. The tests then change a
 * rectangle or swap the camera, run a frame and read the size, because the component does its work
 * as frames run.
 */
using System.Numerics;
using Kestrane.Assessment.Camera;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using ViewCamera = Kestrane.Engine.Rendering.Camera;

namespace Kestrane.Assessment.Tests.Camera;

/// <summary>
/// CameraWorld installs its render system and camera service through the static Services. xUnit
/// does not run tests of one collection in parallel, so these worlds cannot replace each other's
/// services mid-test.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class MainCameraFollowsCanvasTests
{
    [Fact]
    public void The_main_camera_sees_half_the_canvas_height_and_follows_its_resizes()
    {
        using var world = new CameraWorld(orthographicSize: 5f);
        SceneObject canvas = world.Scene.CreateObject("Canvas", null, new RectTransform { SizeDelta = new Vector2(1080f, 1920f) });
        canvas.AddComponent<MainCameraFollowsCanvas>();

        world.Runtime.RunFrame();
        Assert.Equal(960f, world.MainCamera.OrthographicSize);

        ((RectTransform)canvas.Transform).SizeDelta = new Vector2(1080f, 2340f);
        world.Runtime.RunFrame();
        Assert.Equal(1170f, world.MainCamera.OrthographicSize);

        // A canvas with no height yet gives no view: the camera keeps the last one.
        ((RectTransform)canvas.Transform).SizeDelta = new Vector2(1080f, 0f);
        world.Runtime.RunFrame();
        Assert.Equal(1170f, world.MainCamera.OrthographicSize);
    }

    [Fact]
    public void A_given_canvas_is_followed_in_place_of_the_own_rectangle()
    {
        using var world = new CameraWorld(orthographicSize: 5f);
        SceneObject canvas = world.Scene.CreateObject("Canvas", null, new RectTransform { SizeDelta = new Vector2(1080f, 2000f) });
        // Following its own rectangle would give 40 / 2 = 20, so the 1000 below can only come from
        // the given canvas.
        SceneObject onRect = world.Scene.CreateObject("Other rectangle", null, new RectTransform { SizeDelta = new Vector2(10f, 40f) });
        onRect.AddComponent<MainCameraFollowsCanvas>(f => f._canvas = (RectTransform)canvas.Transform);

        world.Runtime.RunFrame();
        Assert.Equal(1000f, world.MainCamera.OrthographicSize);

        // On a plain object the given canvas is the only rectangle there is.
        onRect.SetActive(false);
        // The first follower is inactive by now, so only this one can produce 1600 / 2 = 800.
        world.Scene.CreateObject("Plain").AddComponent<MainCameraFollowsCanvas>(f => f._canvas = (RectTransform)canvas.Transform);
        ((RectTransform)canvas.Transform).SizeDelta = new Vector2(1080f, 1600f);
        world.Runtime.RunFrame();
        Assert.Equal(800f, world.MainCamera.OrthographicSize);
    }

    [Fact]
    public void Without_a_canvas_or_a_main_camera_nothing_changes()
    {
        using var world = new CameraWorld(orthographicSize: 5f);
        world.Scene.CreateObject("Plain").AddComponent<MainCameraFollowsCanvas>();
        world.Runtime.RunFrame();
        Assert.Equal(5f, world.MainCamera.OrthographicSize);

        // Nothing is asserted after this: the test passes if both frames run without an exception
        // while no main camera exists.
        world.Runtime.Destroy(world.MainCamera.SceneObject);
        world.Scene.CreateObject("Canvas", null, new RectTransform { SizeDelta = new Vector2(1080f, 1920f) }).AddComponent<MainCameraFollowsCanvas>();
        world.Runtime.RunFrames(2);
    }

    [Fact]
    public void A_main_camera_that_is_replaced_or_switched_off_gives_way_to_the_new_main_camera()
    {
        using var world = new CameraWorld(orthographicSize: 5f);
        var canvas = new RectTransform { SizeDelta = new Vector2(1080f, 1920f) };
        world.Scene.CreateObject("Canvas", null, canvas).AddComponent<MainCameraFollowsCanvas>();
        world.Runtime.RunFrame();

        world.Runtime.Destroy(world.MainCamera.SceneObject);
        ViewCamera second = NewMainCamera(world, "Second");
        world.Runtime.RunFrame();
        Assert.Equal(960f, second.OrthographicSize);

        // The inactive camera keeps its tag, so the follower must not settle for it. The new
        // canvas height tells the two apart: the third camera gets 1000 / 2 = 500 while the second
        // stays at 960.
        second.SceneObject.SetActive(false);
        ViewCamera third = NewMainCamera(world, "Third");
        canvas.SizeDelta = new Vector2(1080f, 1000f);
        world.Runtime.RunFrame();
        Assert.Equal((960f, 500f), (second.OrthographicSize, third.OrthographicSize));
    }

    private static ViewCamera NewMainCamera(CameraWorld world, string name)
    {
        SceneObject main = world.Scene.CreateObject(name);
        main.Tag = "MainCamera";
        return main.AddComponent<ViewCamera>(c => c.OrthographicSize = 5f);
    }
}
