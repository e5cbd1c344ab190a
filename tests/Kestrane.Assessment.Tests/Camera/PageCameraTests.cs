/*
 * Drives the camera page through its states headlessly and checks what it shows, records and
 * releases. A test builds a CameraWorld, whose virtual camera films a pattern that encodes pixel
 * positions, and then a CameraPageFixture, whose manager starts on the other page, so the first
 * NextPage opens the camera page. Button presses and engine frames then move it between taking a
 * photo, photo taken and no camera. Results are read from the page, its feed, the screen texture
 * and the static Database record. Frames have to be run between a press and its checks, because a
 * capture takes two of them to finish.
 */
using Kestrane.Assessment.Data;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Assessment.Tests.Camera;

/// <summary>
/// Database and Services are static and every test here writes to them through the world or the
/// page. xUnit runs the tests of one collection one after another, so membership keeps these from
/// overlapping with other classes in the same collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PageCameraTests
{
    /// <summary>
    /// Width, height and turn of the sensor. One size goes through all four quarter turns; 1920 ×
    /// 1080 divides evenly into thirds of 640 and 360, while 1280 and 1000 do not and exercise the
    /// rounding down.
    /// </summary>
    public static TheoryData<int, int, int> Crops() => new()
    {
        { 1280, 720, 0 },
        { 1280, 720, 90 },
        { 1280, 720, 180 },
        { 1280, 720, 270 },
        { 1920, 1080, 90 },
        { 1000, 1000, 0 },
    };

    /// <summary>
    /// With true, the camera input sits on an object of its own that is active from the start,
    /// instead of on the page object, which is built inactive. The page has to open the feed in
    /// both arrangements.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_shows_the_live_feed_and_only_the_objects_of_taking_a_photo(bool inputElsewhere)
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world, inputElsewhere: inputElsewhere);

        page.Manager.NextPage();

        Assert.True(page.Feed!.IsPlaying);
        Assert.Same(page.Feed.Texture, page.Screen.Texture);
        Assert.Equal(["Shot", "Taking hint", "Shared"], page.Shown);
        Assert.True(page.Shot.Interactable);
    }

    [Theory]
    [MemberData(nameof(Crops))]
    public void The_shot_freezes_the_picture_and_frames_its_centre_block_pixel_for_pixel(int width, int height, int angle)
    {
        using var world = new CameraWorld(settings: CameraWorld.Sensor(width, height, angle));
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();

        page.TakePhoto();

        Assert.Equal(["Retake", "Taken hint", "Shared"], page.Shown);
        Assert.False(page.Feed!.IsPlaying);
        Assert.Same(page.Page.Photo, page.Screen.Texture);
        // The turn is only recorded beside the photo. The block below is compared in sensor
        // coordinates without applying the angle, so a frame that had been rotated would fail for
        // the turned sensors.
        Assert.Equal((float)angle, Database.photoRot);
        Texture frame = Database.photoFrame!;
        // One pair of numbers serves as both offset and size, since the block is the middle third
        // each way. For 1280 × 720 the products are cut down to 426 and 240: the block covers
        // columns 426 to 851 and rows 240 to 479, leaving 428 columns after it.
        int x0 = (int)(width * 0.33333334f), y0 = (int)(height * 0.33333334f);
        Assert.Equal((x0, y0), (frame.Width, frame.Height));
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                if (frame.GetPixel(x, y) != CameraWorld.PatternAt(x0 + x, y0 + y))
                {
                    Assert.Fail($"frame pixel ({x}, {y}) is {frame.GetPixel(x, y)}, not the picture's ({x0 + x}, {y0 + y})");
                }
            }
        }
    }

    [Fact]
    public void Known_sizes_frame_the_documented_blocks()
    {
        using var world = new CameraWorld(settings: CameraWorld.Sensor(1000, 1000));
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();

        page.TakePhoto();

        // 1000 × 0.33333334 = 333.33334: 333 pixels before the block, 334 after it.
        Assert.Equal((333, 333), (Database.photoFrame!.Width, Database.photoFrame.Height));
        Assert.Equal(CameraWorld.PatternAt(333, 333), Database.photoFrame.GetPixel(0, 0));
        // The last pixel of a 333-wide block has index 332, which is 333 + 332 = 665 in the
        // picture. Checking both corners pins the offset and the extent.
        Assert.Equal(CameraWorld.PatternAt(665, 665), Database.photoFrame.GetPixel(332, 332));
    }

    [Fact]
    public void Retaking_shows_the_live_feed_again_and_keeps_the_framed_photo_until_the_next_shot()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        // Both textures are held here because the next shot replaces them on the page and in the
        // record, and their disposal can then only be checked through these references.
        Texture first = Database.photoFrame!;
        Texture firstStill = page.Page.Photo!;

        page.Retake.Press();

        Assert.Equal(["Shot", "Taking hint", "Shared"], page.Shown);
        Assert.True(page.Feed!.IsPlaying);
        Assert.Same(page.Feed.Texture, page.Screen.Texture);
        Assert.Same(first, Database.photoFrame);
        Assert.False(first.IsDisposed);
        // Only the new shot ends the life of the old frame and still. Disposing them at the retake
        // would leave the record pointing at a dead texture if no second shot followed.
        page.TakePhoto();
        Assert.NotSame(first, Database.photoFrame);
        Assert.True(first.IsDisposed);
        Assert.True(firstStill.IsDisposed);
    }

    /// <summary>
    /// "missing" leaves the photo-taken state out of the map, and "empty" lists it with null in
    /// place of objects. Both must act as an empty list: the objects of the other state are hidden
    /// and nothing throws.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    public void A_state_without_objects_hides_every_listed_object(string entry)
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world, entry);
        page.Manager.NextPage();

        page.TakePhoto();

        // Retake and its hint are listed for no state here, so they stay as built.
        Assert.Equal(["Retake", "Taken hint"], page.Shown);
    }

    [Fact]
    public void Leaving_the_page_forward_or_back_stops_and_releases_the_feed_and_coming_back_starts_a_new_one()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        // The page drops its reference on leaving, so the feed is kept here. Its Texture getter
        // throwing ObjectDisposedException is how the test sees that it was released and not just
        // stopped.
        CameraFeed opened = page.Feed!;

        page.Manager.NextPage();
        world.Runtime.RunFrames(2);

        // Closed, and neither the move's broadcast, a refresh nor later frames start a camera again.
        page.Page.Refresh();
        Assert.False(page.Page.SceneObject.ActiveSelf);
        Assert.Null(page.Feed);
        Assert.Null(page.Screen.Texture);
        Assert.Throws<ObjectDisposedException>(() => opened.Texture);

        // Both neighbours of the camera page are the same other page, so this call opens the
        // camera page again after the forward move closed it.
        page.Manager.NextPage();
        CameraFeed reopened = page.Feed!;
        Assert.True(reopened.IsPlaying);
        Assert.Same(reopened.Texture, page.Screen.Texture);
        page.Manager.PrevPage();
        Assert.Null(page.Feed);
        Assert.Throws<ObjectDisposedException>(() => reopened.Texture);

        // After a shot the still stays on the screen and in the record; the feed is gone all the same.
        page.Manager.NextPage();
        page.TakePhoto();
        Texture photo = page.Page.Photo!;
        page.Manager.PrevPage();
        Assert.Null(page.Feed);
        Assert.Same(photo, page.Screen.Texture);
        Assert.Same(photo, Database.photoFull);
    }

    [Fact]
    public void Without_a_camera_the_notice_shows_and_the_shot_cannot_be_taken()
    {
        using var world = new CameraWorld(settings: new CameraSettings { virtualCameraEnabled = false });
        var page = new CameraPageFixture(world);

        page.Manager.NextPage();
        Assert.Equal(["Taking hint", "Shared", "No camera", "Continue"], page.Shown);
        // The press lands on a shot button that is hidden and not interactable, so the frames that
        // follow must leave the page's state and the record as they were.
        page.TakePhoto();

        Assert.Null(page.Feed);
        Assert.Null(page.Screen.Texture);
        Assert.False(page.Shot.Interactable);
        Assert.Equal(["Taking hint", "Shared", "No camera", "Continue"], page.Shown);
        Assert.Null(Database.photoFrame);
    }

    [Fact]
    public void A_feed_that_stops_during_the_shot_leaves_the_photo_shown_without_the_notice()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        world.Runtime.RunFrame();

        page.Shot.Press();
        world.Runtime.RunFrame();
        // The stop falls between the two frames a capture waits for. A finished shot stops the
        // feed as well, so a feed that is not playing must not count as a lost camera once the
        // photo is there.
        page.Feed!.Stop();
        world.Runtime.RunFrame();

        Assert.Equal(["Retake", "Taken hint", "Shared"], page.Shown);
        Assert.Same(page.Page.Photo, page.Screen.Texture);
    }

    [Fact]
    public void A_retake_while_the_camera_list_is_briefly_empty_restarts_the_feed_the_page_holds()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        CameraFeed held = page.Feed!;

        // From here a lookup of devices finds nothing. The shot stopped the feed but the page
        // still holds it, so the retake has to restart that one and not depend on the list.
        page.Input.ListDevices = () => [];
        page.Retake.Press();

        Assert.Same(held, page.Feed);
        Assert.True(held.IsPlaying);
        Assert.Same(held.Texture, page.Screen.Texture);
    }

    [Fact]
    public void Coming_back_when_the_camera_is_gone_shows_an_empty_screen_and_not_the_last_still()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        // Leaving after a shot keeps the still on the screen, so reopening without a device has to
        // clear it; otherwise the old photo would stand behind the notice.
        page.Manager.PrevPage();

        page.Input.ListDevices = () => [];
        page.Manager.NextPage();

        Assert.Null(page.Screen.Texture);
        Assert.Equal(["Taking hint", "Shared", "No camera", "Continue"], page.Shown);
    }

    [Fact]
    public void Each_state_hands_the_keyboard_to_its_own_buttons_and_a_refresh_reaches_the_followers()
    {
        using var world = new CameraWorld();
        world.Runtime.AddSystem(new UiSystem(new HeadlessRenderBackend(1080, 1920), new ManualInputSource()));
        EventSystem events = world.Runtime.CreateObject("EventSystem").AddComponent<EventSystem>();
        var page = new CameraPageFixture(world);
        int refreshes = 0;
        page.Page.OnRefresh += () => refreshes++;
        page.Manager.NextPage();

        page.TakePhoto();
        // The selection is read after one more frame, not straight after the state change. The UI
        // system and event system added above take part in this; tests that don't look at the
        // selection do without them.
        world.Runtime.RunFrame();
        Assert.Same(page.Retake.SceneObject, events.Selected);

        page.Retake.Press();
        world.Runtime.RunFrame();
        Assert.Same(page.Shot.SceneObject, events.Selected);
        // Opening, shot and retake each account for one refresh. The lower bound leaves room for
        // further ones, and the handler is attached before the page opens so that the first is
        // counted.
        Assert.True(refreshes >= 3, $"{refreshes} refreshes");
    }

    [Fact]
    public void Without_a_camera_and_no_way_on_without_a_photo_the_shot_stays_in_place_but_disabled()
    {
        using var world = new CameraWorld(settings: new CameraSettings { virtualCameraEnabled = false });
        // The page gets null for the continue button, so nothing can take the place of the shot.
        // It therefore stays visible, unlike in the test where the continue button replaces it.
        var page = new CameraPageFixture(world, withContinue: false);

        page.Manager.NextPage();
        world.Runtime.RunFrame();

        Assert.Equal(["Shot", "Taking hint", "Shared", "No camera"], page.Shown);
        Assert.False(page.Shot.Interactable);
    }

    [Fact]
    public void Removing_the_page_releases_the_feed_and_its_picture_but_not_the_record_photo()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        page.Retake.Press();
        page.TakePhoto();
        // This still was retaken but not yet replaced by another shot, so the page is the one that
        // has to dispose it when it is destroyed. The framed block is a separate texture that
        // belongs to the record and must survive.
        Texture taken = page.Page.Photo!;
        page.Retake.Press();
        CameraFeed feed = page.Feed!;

        world.Runtime.Destroy(page.Page.SceneObject);
        world.Runtime.RunFrame();

        Assert.Throws<ObjectDisposedException>(() => feed.Texture);
        Assert.True(taken.IsDisposed);
        Assert.False(Database.photoFrame!.IsDisposed);
    }

    [Fact]
    public void A_still_the_record_keeps_as_its_full_photo_outlives_the_page()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        // Moving on leaves the still in the record as its full photo. From then on the page shares
        // it and must not dispose it on its own destruction, in contrast to a retaken still.
        page.Manager.NextPage();
        Assert.Same(page.Page.Photo, Database.photoFull);

        world.Runtime.Destroy(page.Page.SceneObject);
        world.Runtime.RunFrame();

        Assert.False(Database.photoFull!.IsDisposed);
    }

    [Fact]
    public void Continuing_without_a_photo_moves_on_and_leaves_the_record_without_one()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        // The retake returns to taking a photo, the state in which a stopped feed brings up the
        // notice and the continue button, while the earlier frame and still are kept. Continuing
        // must then clear and dispose both.
        page.Retake.Press();
        Texture earlier = Database.photoFrame!;
        Texture still = page.Page.Photo!;

        page.Feed!.Stop();
        world.Runtime.RunFrame();
        Assert.Equal(["Taking hint", "Shared", "No camera", "Continue"], page.Shown);
        page.ContinueWithoutPhoto.Press();

        Assert.True(page.Other.SceneObject.ActiveSelf);
        Assert.False(page.Page.SceneObject.ActiveSelf);
        Assert.Null(Database.photoFrame);
        Assert.Null(Database.photoFull);
        Assert.True(earlier.IsDisposed);
        Assert.True(still.IsDisposed);
        Assert.Null(page.Page.Photo);
        Assert.Null(page.Screen.Texture);
        Assert.Null(page.Feed);
    }

    [Fact]
    public void A_feed_that_stops_by_itself_brings_the_notice_up_and_disables_the_shot()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();

        page.Feed!.Stop();
        world.Runtime.RunFrame();

        Assert.Contains("No camera", page.Shown);
        Assert.False(page.Shot.Interactable);
    }

    [Fact]
    public void A_camera_lost_while_the_shot_has_the_keyboard_hands_it_to_the_way_on_without_a_photo()
    {
        using var world = new CameraWorld();
        world.Runtime.AddSystem(new UiSystem(new HeadlessRenderBackend(1080, 1920), new ManualInputSource()));
        EventSystem events = world.Runtime.CreateObject("EventSystem").AddComponent<EventSystem>();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        world.Runtime.RunFrame();
        Assert.Same(page.Shot.SceneObject, events.Selected);

        page.Feed!.Stop();
        world.Runtime.RunFrame();
        // After the first frame the notice is up and the shot disabled; the selection is checked
        // one frame later, when it has moved to the continue button.
        world.Runtime.RunFrame();

        Assert.Same(page.ContinueWithoutPhoto.SceneObject, events.Selected);
    }

    [Fact]
    public void A_press_in_the_frame_after_the_shot_keeps_the_first_picture()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        world.Runtime.RunFrame();

        page.Shot.Press();
        world.Runtime.RunFrame();
        // One frame after the press the picture already exists, but the capture has not finished.
        // A second press in this gap must not replace or dispose it; the two frames below would be
        // enough for a wrongly started second capture to show.
        Texture first = page.Page.Photo!;
        page.Shot.Press();
        world.Runtime.RunFrames(2);

        Assert.Same(first, page.Page.Photo);
        Assert.False(first.IsDisposed);
        Assert.Same(first, page.Screen.Texture);
        Assert.Equal(["Retake", "Taken hint", "Shared"], page.Shown);
    }

    [Fact]
    public void Two_presses_in_one_frame_leave_the_block_of_the_last_picture_taken()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        world.Runtime.RunFrame();

        page.Shot.Press();
        // Both presses arrive before any frame has run, so neither sees a picture from the other.
        // Whatever they leave behind, the recorded frame and the shown still must be live textures
        // and not ones disposed along the way.
        page.Shot.Press();
        world.Runtime.RunFrames(2);

        Texture frame = Database.photoFrame!;
        Assert.False(frame.IsDisposed);
        Assert.Equal((426, 240), (frame.Width, frame.Height));
        Assert.Same(page.Page.Photo, page.Screen.Texture);
        Assert.False(page.Page.Photo!.IsDisposed);
    }
}
