/*
 * Follows a photo from the camera page into the static Database record and out again through
 * PhotoLoad. The first tests use CameraPageFixture, whose PhotoSave stores the still when the page
 * is left; the later ones mostly fill the record by hand and call Load directly. Shown builds the
 * receiving picture. Load reads the record at the moment of the call, so the record has to be set
 * first.
 */
using System.Numerics;
using Kestrane.Assessment.Camera;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Assessment.Tests.Camera;

[Collection(StaticStateCollection.Name)]
public sealed class PhotoSaveLoadTests
{
    [Fact]
    public void Leaving_after_a_shot_keeps_that_picture_and_leaving_the_live_feed_keeps_the_last_one()
    {
        using var world = new CameraWorld();
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.Manager.PrevPage();
        // No shot was taken, so the live feed's texture must not end up in the record as a photo.
        Assert.Null(Database.photoFull);

        page.Manager.NextPage();
        page.TakePhoto();
        Texture photo = page.Page.Photo!;
        page.Manager.PrevPage();
        Assert.Same(photo, Database.photoFull);

        // This visit opens and leaves the live view without a shot, so the earlier photo has to
        // stay in the record and stay undisposed.
        page.Manager.NextPage();
        page.Manager.PrevPage();
        Assert.Same(photo, Database.photoFull);
        Assert.False(photo.IsDisposed);
    }

    /// <summary>
    /// All four quarter turns, each with and without mirroring, because turning and flipping
    /// interact: an error in their order can stay hidden at 0 degrees and show at 90.
    /// </summary>
    public static TheoryData<int, bool> Orientations() => new()
    {
        { 0, false }, { 0, true }, { 90, false }, { 90, true }, { 180, false }, { 180, true }, { 270, false }, { 270, true },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_photo_shows_turned_and_flipped_as_the_live_view_showed_the_feed(int angle, bool mirrored)
    {
        using var world = new CameraWorld(settings: CameraWorld.Sensor(1280, 720, angle, mirrored));
        var page = new CameraPageFixture(world);
        page.Manager.NextPage();
        page.TakePhoto();
        Transform live = page.Screen.Transform;
        (RawImage image, _) = Shown(world);

        image.SceneObject.GetComponent<PhotoLoad>()!.Load();

        // Both pictures must send each of the photo's axes the same way on screen (their sizes differ).
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY })
        {
            // The axis is scaled first and then turned, so a negative scale reverses its
            // direction. Normalizing drops the size, and the tolerance absorbs rounding in the
            // rotation.
            Vector3 seenLive = Vector3.Normalize(Vector3.Transform(axis * live.LocalScale, live.LocalRotation));
            Vector3 seenLater = Vector3.Normalize(Vector3.Transform(axis * image.Transform.LocalScale, image.Transform.LocalRotation));
            Assert.True(Vector3.Distance(seenLive, seenLater) < 1e-4f, $"axis {axis}: live {seenLive}, later {seenLater}");
        }
    }

    [Fact]
    public void Loading_fits_the_framed_photo_and_logs_its_turn_scale_and_mirroring()
    {
        using var world = new CameraWorld();
        (RawImage image, AspectRatioFitter fitter) = Shown(world);
        using var frame = new Texture(426, 240);
        Database.photoFrame = frame;
        Database.photoRot = 90f;
        using var capture = LogCapture.Begin();

        image.SceneObject.GetComponent<PhotoLoad>()!.Load();

        Assert.Same(frame, image.Texture);
        // 426 / 240 = 1.775, the width over the height of the framed block.
        Assert.Equal(1.775f, fitter.AspectRatio);
        // The picture turns against the recorded angle: 90 becomes -90. In the logged quaternion
        // that is half the angle, sin(-45°) = -0.70710677 for Z.
        Assert.Equal(-90f, image.Transform.LocalRotationZ, 3);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        Assert.Equal("[PhotoLoad] localRot: {X:-0 Y:-0 Z:-0.70710677 W:0.70710677} | localScale: <1, 1, 1> | mirrored: False", capture.Lines[^1].Message);
    }

    [Fact]
    public void A_mirrored_photo_stays_flipped_however_often_it_loads_and_no_photo_shows_nothing()
    {
        using var world = new CameraWorld();
        (RawImage image, AspectRatioFitter fitter) = Shown(world);
        Database.photoYMirrored = true;
        PhotoLoad load = image.SceneObject.GetComponent<PhotoLoad>()!;
        using var capture = LogCapture.Begin();

        load.Load();
        // Were the flip multiplied onto the current scale, the second load would turn -1 back into
        // 1; it has to be set afresh from the record.
        load.Load();

        Assert.EndsWith("| localScale: <1, -1, 1> | mirrored: True", capture.Lines[^1].Message, StringComparison.Ordinal);
        Assert.Equal(new Vector3(1f, -1f, 1f), image.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, image.Transform.LocalRotation);
        Assert.Null(image.Texture);
        Assert.Equal(1f, fitter.AspectRatio);
    }

    [Fact]
    public void The_no_photo_notice_shows_while_the_record_holds_no_live_photo()
    {
        using var world = new CameraWorld();
        (RawImage image, _) = Shown(world);
        SceneObject notice = image.SceneObject.Parent!.CreateChild("No photo");
        PhotoLoad load = image.SceneObject.GetComponent<PhotoLoad>()!;
        load._noPhoto = notice;

        load.Load();
        Assert.True(notice.ActiveSelf);

        var frame = new Texture(4, 4);
        Database.photoFrame = frame;
        load.Load();
        Assert.False(notice.ActiveSelf);

        // The record still refers to the texture after this, so the loader must treat a disposed
        // photo like none at all rather than only test for null.
        frame.Dispose();
        load.Load();
        Assert.True(notice.ActiveSelf);
    }

    /// <summary>
    /// Builds a picture in a 600 by 600 parent, with a fitter and a PhotoLoad wired to both. The
    /// no-photo notice stays unset, so the tests that do not assign one also show that Load works
    /// without it.
    /// </summary>
    private static (RawImage Image, AspectRatioFitter Fitter) Shown(CameraWorld world)
    {
        SceneObject holder = world.Scene.CreateObject("Summary", null, new RectTransform { SizeDelta = new Vector2(600f, 600f) });
        SceneObject shown = holder.CreateChild("Photo", new RectTransform());
        RawImage image = shown.AddComponent<RawImage>();
        AspectRatioFitter fitter = shown.AddComponent<AspectRatioFitter>(f => f.Mode = AspectMode.FitInParent);
        shown.AddComponent<PhotoLoad>(l =>
        {
            l._image = image;
            l._aspectRatioFitter = fitter;
        });
        return (image, fitter);
    }
}
