using System.Numerics;
using Kestrane.Assessment.Camera;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Camera;

/// <summary>
/// A camera page as the app builds it, opened by a page manager: the screen image with <see cref="PhotoSave"/>,
/// shot and retake buttons, a hint per state, one object listed for both states, and the no-camera notice and
/// the way on without a photo.
/// </summary>
public sealed class CameraPageFixture
{
    /// <param name="world">The world the page is built in.</param>
    /// <param name="photoTakenEntry">"listed" (the retake and its hint), "missing" or "empty" (listed without objects).</param>
    /// <param name="withContinue">Whether the page has the way on without a photo.</param>
    /// <param name="inputElsewhere">Whether the camera input sits on another object than the page.</param>
    public CameraPageFixture(CameraWorld world, string photoTakenEntry = "listed", bool withContinue = true, bool inputElsewhere = false)
    {
        World = world;
        SceneObject pageObject = world.Scene.CreateObject("Camera Page", null, new RectTransform { SizeDelta = new Vector2(1080f, 1920f) });
        pageObject.SetActive(false);
        Screen = pageObject.CreateChild("Screen", new RectTransform { SizeDelta = Vector2.One }).AddComponent<RawImage>();
        Screen.SceneObject.AddComponent<PhotoSave>(s => s._image = Screen);
        Shot = pageObject.CreateChild("Shot", new RectTransform()).AddComponent<Button>();
        Retake = pageObject.CreateChild("Retake", new RectTransform()).AddComponent<Button>();
        TakingHint = pageObject.CreateChild("Taking hint", new RectTransform());
        TakenHint = pageObject.CreateChild("Taken hint", new RectTransform());
        Shared = pageObject.CreateChild("Shared", new RectTransform());
        Notice = pageObject.CreateChild("No camera", new RectTransform());
        Notice.SetActive(false);
        ContinueWithoutPhoto = pageObject.CreateChild("Continue", new RectTransform()).AddComponent<Button>();
        ContinueWithoutPhoto.SceneObject.SetActive(false);
        CameraInputManager input = Input = (inputElsewhere ? world.Scene.CreateObject("Camera input") : pageObject).AddComponent<CameraInputManager>();
        Page = pageObject.AddComponent<PageCamera>(p =>
        {
            p._cameraScreen = Screen;
            p._ctaCameraShot = Shot;
            p._ctaRetakeShot = Retake;
            p._cameraInputManager = input;
            p._noCameraNotice = Notice;
            p._ctaContinueWithoutPhoto = withContinue ? ContinueWithoutPhoto : null;
            p._stateObjectsMap[PageCamera.State.TakingPhoto] = [Shot.SceneObject, TakingHint, Shared];
            if (photoTakenEntry != "missing")
            {
                p._stateObjectsMap[PageCamera.State.PhotoTaken] = photoTakenEntry == "listed" ? [Retake.SceneObject, TakenHint, Shared] : null;
            }
        });
        Other = world.Scene.CreateObject("Other").AddComponent<PageBasic>();
        world.Scene.CreateObject("Flow").AddComponent<PageManager>(m =>
        {
            m._pageMap.Add(Other, new PageData { next = Page });
            m._pageMap.Add(Page, new PageData { prev = Other, next = Other });
            m._startPage = Other;
        });
        Manager = world.Runtime.FindFirst<PageManager>()!;
    }

    public CameraWorld World { get; }

    public PageCamera Page { get; }

    public PageBasic Other { get; }

    public PageManager Manager { get; }

    public RawImage Screen { get; }

    public Button Shot { get; }

    public Button Retake { get; }

    public SceneObject TakingHint { get; }

    public SceneObject TakenHint { get; }

    public SceneObject Shared { get; }

    public SceneObject Notice { get; }

    public Button ContinueWithoutPhoto { get; }

    public CameraInputManager Input { get; }

    public CameraFeed? Feed => Page.Feed;

    /// <summary>The names of the page's state objects and notice that are active.</summary>
    public string[] Shown => new[] { Shot.SceneObject, Retake.SceneObject, TakingHint, TakenHint, Shared, Notice, ContinueWithoutPhoto.SceneObject }.Where(o => o.ActiveSelf).Select(o => o.Name).ToArray();

    /// <summary>Presses the shot and runs the two frames the capture waits for.</summary>
    public void TakePhoto()
    {
        World.Runtime.RunFrame();
        Shot.Press();
        World.Runtime.RunFrames(2);
    }
}
