using System.Numerics;
using Kestrane.Assessment.Camera;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The photo page: an opaque hint band at the top, the viewfinder below it, and on an opaque band at the bottom
/// back and shot while taking the photo, retake and next once it is taken. The viewfinder shows only the block of
/// the feed that the framed photo will hold, as large as fits it whole, on the page's ink; the screen image is a
/// 1×1 rectangle centred in it that the camera input turns and scales in canvas units.
/// </summary>
internal static class CameraPage
{
    /// <summary>The bottom band under the buttons: a margin, a button, a margin.</summary>
    public const float BandHeight = PageShapes.FooterHeight;

    /// <summary>The guidance band over the top of the page.</summary>
    private const float HintHeight = 200f;

    public static PageCamera Build(SceneObject canvas)
    {
        SceneObject root = Ui.Fill(canvas, "Camera");
        Ui.Panel(root, Palette.ink, raycast: true);
        root.AddComponent<WindowColourFollowsPage>(w => w.Colour = Palette.ink);

        // The open stretch between the hint band and the controls band: the photo's block of the feed fits it whole.
        SceneObject viewfinder = Ui.Place(root, "Viewfinder", new Vector2(0f, HintHeight), new Vector2(Ui.StageWidth, Ui.StageHeight - HintHeight - BandHeight));
        SceneObject screenObject = viewfinder.CreateChild("Camera Screen", new RectTransform { SizeDelta = Vector2.One });
        RawImage screen = screenObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        screenObject.AddComponent<PhotoSave>(s => s._image = screen);

        // The controls stand on an opaque band of the page colours, never on the picture itself.
        PageShapes.FooterBand(root);
        SceneObject takingHint = Hint(root, "Taking Hint", "camera.hint.taking");
        SceneObject takenHint = Hint(root, "Taken Hint", "camera.hint.taken");
        SceneObject notice = Notice(root, out Button continueWithoutPhoto);

        float top = Widgets.BottomButtonTop;
        var left = new Vector2(Widgets.Margin, top);
        var right = new Vector2(Widgets.RightColumnLeft, top);
        var size = new Vector2(Widgets.HalfWidth, Widgets.ButtonHeight);

        SceneObject back = Ui.Place(root, "Back", left, size);
        Widgets.Secondary(back, "flow.back");
        back.AddComponent<ButtonPrev>();
        SceneObject shotObject = Ui.Place(root, "Shot", right, size);
        Button shot = Widgets.Primary(shotObject, "camera.shot");
        SceneObject retakeObject = Ui.Place(root, "Retake", left, size);
        Button retake = Widgets.Secondary(retakeObject, "camera.retake");
        SceneObject next = Ui.Place(root, "Next", right, size);
        Widgets.Primary(next, "flow.next");
        next.AddComponent<ButtonNext>();
        foreach (SceneObject button in new[] { back, shotObject, retakeObject, next })
        {
            button.AddComponent<MirrorInRightToLeft>();
        }

        // Each state's keyboard starts on its way on, never on back: the shot (waiting for the camera's first
        // picture), the way on without a photo while there is no camera, next once the photo is taken.
        foreach (SceneObject start in new[] { shotObject, next, continueWithoutPhoto.SceneObject })
        {
            start.AddComponent<FocusStart>();
        }

        CameraInputManager input = root.AddComponent<CameraInputManager>(c => c._frame = (RectTransform)viewfinder.Transform);
        return root.AddComponent<PageCamera>(p =>
        {
            p._cameraScreen = screen;
            p._ctaCameraShot = shot;
            p._ctaRetakeShot = retake;
            p._cameraInputManager = input;
            p._noCameraNotice = notice;
            p._framingHint = takingHint;
            p._ctaContinueWithoutPhoto = continueWithoutPhoto;
            p._stateObjectsMap[PageCamera.State.TakingPhoto] = [takingHint, back, shotObject];
            p._stateObjectsMap[PageCamera.State.PhotoTaken] = [takenHint, retakeObject, next];
        });
    }

    /// <summary>An opaque band of guidance over the top of the picture.</summary>
    private static SceneObject Hint(SceneObject root, string name, string termKey)
    {
        SceneObject band = Ui.Place(root, name, Vector2.Zero, new Vector2(Ui.StageWidth, HintHeight));
        Ui.Panel(band, Palette.ink);
        Widgets.Term(Ui.Fill(band, "Text", Widgets.Margin, 24f, Widgets.Margin, 24f), termKey, TypeScale.Body, Palette.paper, HorizontalAlignment.Center, VerticalAlignment.Middle);
        return band;
    }

    /// <summary>Shown in place of the picture when no camera can be used, with the way on without a photo.</summary>
    private static SceneObject Notice(SceneObject root, out Button continueWithoutPhoto)
    {
        SceneObject card = Ui.Centered(root, "No Camera", 600f, new Vector2(Widgets.ContentWidth, 640f));
        Ui.Panel(card, Palette.paper, cornerRadius: 32f);
        Ui.Picture(Ui.Centered(card, "Icon", 56f, new Vector2(120f, 120f)), "icon-camera", 160);
        Widgets.Term(Ui.Place(card, "Title", new Vector2(48f, 200f), new Vector2(856f, 70f)), "camera.none.title", TypeScale.Heading, Palette.ink, HorizontalAlignment.Center, bold: true);
        Widgets.Term(Ui.Place(card, "Text", new Vector2(48f, 280f), new Vector2(856f, 160f)), "camera.none.text", TypeScale.Body, Palette.inkSoft, HorizontalAlignment.Center);
        SceneObject skip = Ui.Place(card, "Continue Without Photo", new Vector2(48f, 472f), new Vector2(856f, Widgets.ButtonHeight));
        continueWithoutPhoto = Widgets.Primary(skip, "camera.continueWithoutPhoto");
        card.SetActive(false);
        return card;
    }
}
