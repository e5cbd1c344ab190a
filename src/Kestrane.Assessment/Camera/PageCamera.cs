using System.Collections;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Assessment.Camera;

/// <summary>
/// The page where the face photo is taken: the live feed full-screen, a shot that freezes the picture and cuts its
/// centre block into the record's framed photo, and a retake. Each state shows its own scene objects. The camera
/// runs only while the page is open: a refresh of the open page applies the state again, and closing the page, in
/// whichever direction it is left, stops the feed and releases its device. Where no camera can be used, the
/// notice shows in place of the picture and "continue without a photo" replaces the shot.
/// </summary>
public sealed partial class PageCamera : PageBasic
{
    private State _currState;
    private Texture? _photo;
    internal RawImage? _cameraScreen;
    internal Button? _ctaCameraShot;
    internal Button? _ctaRetakeShot;
    internal OrderedDictionary<State, List<SceneObject>?> _stateObjectsMap = [];
    internal CameraInputManager? _cameraInputManager;
    private CameraFeed? _cameraTexture;

    /// <summary>Shown while taking a photo when there is no camera or it stopped; not part of either state's objects.</summary>
    internal SceneObject? _noCameraNotice;

    /// <summary>The guidance to centre the face, a <see cref="State.TakingPhoto"/> object; hidden while the notice shows.</summary>
    internal SceneObject? _framingHint;

    /// <summary>Shown in place of the shot while no camera can be used: moves on with no photo in the record.</summary>
    internal Button? _ctaContinueWithoutPhoto;

    public enum State
    {
        Null = 0,
        TakingPhoto = 1,
        PhotoTaken = 2,
    }

    private State CurrState
    {
        get => _currState;
        set
        {
            _currState = value;
            Refresh();

            // The state's buttons replace the ones that had the keyboard.
            Runtime.FindFirst<EventSystem>()?.FocusFirstIn(SceneObject);
        }
    }

    public override void Init()
    {
        base.Init();
        _ctaCameraShot!.Clicked += () => StartRoutine(TakePhotoCor());
        _ctaRetakeShot!.Clicked += RetakePhoto;
        if (_ctaContinueWithoutPhoto is not null)
        {
            _ctaContinueWithoutPhoto.Clicked += ContinueWithoutPhoto;
        }
    }

    public override void Open()
    {
        base.Open();
        CurrState = State.TakingPhoto;
    }

    /// <summary>Hides the page and stops and releases the feed; the state and the photo stay.</summary>
    public override void Close()
    {
        base.Close();
        ReleaseFeed();
    }

    /// <summary>Re-applies the state while the page is open; a closed page keeps its camera off.</summary>
    public override void Refresh()
    {
        base.Refresh();
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        switch (_currState)
        {
            case State.PhotoTaken:
                SetPhotoTaken();
                break;
            case State.TakingPhoto:
                SetStateTakingPhoto();
                break;
        }
    }

    public void RetakePhoto() => CurrState = State.TakingPhoto;

    /// <summary>Sets the camera up again and shows its feed with the objects of <see cref="State.TakingPhoto"/>.</summary>
    public void SetStateTakingPhoto()
    {
        _cameraInputManager ??= GetComponent<CameraInputManager>();
        _cameraInputManager!.Init(_cameraScreen!.SceneObject, ref _cameraTexture);
        if (_cameraTexture is not null)
        {
            _cameraScreen.Texture = _cameraTexture.Texture;
            _cameraTexture.Play();
        }
        else
        {
            // No feed to show: an empty screen with the notice rather than a stale still.
            _cameraScreen.Texture = null;
        }

        DisableAllStateObjects();
        EnableStateObjects(State.TakingPhoto);
        ShowCameraAvailability();
    }

    /// <summary>Stops the feed and shows the objects of <see cref="State.PhotoTaken"/>.</summary>
    public void SetPhotoTaken()
    {
        _cameraTexture?.Stop();
        DisableAllStateObjects();
        EnableStateObjects(State.PhotoTaken);
        ShowCameraAvailability();
    }

    // A real camera can fail to open after it was asked to play, so the notice follows the feed every frame.
    protected override void OnFrame() => ShowCameraAvailability();

    protected override void OnDestroyed()
    {
        _cameraTexture?.Dispose();
        _cameraTexture = null;
        ReleasePhoto();
    }

    private void ReleaseFeed()
    {
        if (_cameraTexture is null)
        {
            return;
        }

        if (_cameraScreen is not null && ReferenceEquals(_cameraScreen.Texture, _cameraTexture.Texture))
        {
            _cameraScreen.Texture = null;
        }

        // Stryker disable once Equality,Statement,Block : a feed is only ever made by the input manager, which is then set
        if (_cameraInputManager is not null)
        {
            _cameraInputManager.Release(ref _cameraTexture);
        }
        else
        {
            _cameraTexture.Dispose();
            _cameraTexture = null;
        }
    }

    /// <summary>Leaves the page with no photo in the record, so the summary and the report show none.</summary>
    private void ContinueWithoutPhoto()
    {
        // Stryker disable once Equality,Block : the way on shows only while taking a photo, when the screen shows the feed, which closing the page clears as well
        if (_cameraScreen is not null)
        {
            _cameraScreen.Texture = null;
        }

        // The page's last picture may be the record's full photo: let go of it before the record disposes it.
        ReleasePhoto();
        Database.ForgetPhoto();
        PageMan?.NextPage();
    }

    /// <summary>
    /// Waits for the end of the frame so the picture is complete, copies it, waits a frame, shows the still in
    /// place of the feed (keeping the feed's turn and scale) and cuts out its centre block.
    /// </summary>
    private IEnumerator TakePhotoCor()
    {
        yield return Wait.EndOfFrame;
        CameraFeed? feed = _cameraTexture;
        if (feed is null || !feed.IsPlaying || feed.FrameCount == 0)
        {
            // No live picture: nothing was ever shown, or an earlier shot of this press burst already froze it.
            yield break;
        }

        Texture live = feed.Texture;
        ReleasePhoto();
        _photo = new Texture(live.Width, live.Height);
        live.Pixels.CopyTo(_photo.Pixels);

        // Stryker disable once Statement : a new texture is uploaded on its first draw whatever its version
        _photo.Apply();
        yield return null;

        _cameraScreen!.Texture = _photo;
        if (_cameraInputManager?._frame is not null)
        {
            // The still shows the block the framed photo holds, as the live view did.
            _cameraScreen.UvRect = PhotoCrop.Uv(_photo.Width, _photo.Height);
        }

        CropTexture(_photo, PhotoCrop.Block(_photo.Width, _photo.Height));
        CurrState = State.PhotoTaken;
    }

    private void DisableAllStateObjects()
    {
        foreach (KeyValuePair<State, List<SceneObject>?> entry in _stateObjectsMap)
        {
            if (entry.Value is not null)
            {
                for (int i = 0; i < entry.Value.Count; i++)
                {
                    entry.Value[i].SetActive(false);
                }
            }
        }
    }

    private void EnableStateObjects(State state)
    {
        if (_stateObjectsMap.TryGetValue(state, out List<SceneObject>? objects) && objects is not null)
        {
            for (int i = 0; i < objects.Count; i++)
            {
                objects[i].SetActive(true);
            }
        }
    }

    /// <summary>
    /// While taking a photo: the notice shows when no feed plays, in place of the guidance to centre the face, and the shot needs a feed that has delivered a
    /// picture (a real camera's first frame comes a moment after it starts).
    /// </summary>
    private void ShowCameraAvailability()
    {
        bool taking = _currState == State.TakingPhoto;
        bool playing = _cameraTexture is { IsPlaying: true };
        bool none = taking && !playing;
        SetShown(_noCameraNotice, none);
        SetShown(_ctaContinueWithoutPhoto?.SceneObject, none);
        if (taking)
        {
            SetShown(_framingHint, !none);
        }

        if (taking && _ctaCameraShot is not null)
        {
            if (_ctaContinueWithoutPhoto is not null && _ctaCameraShot.SceneObject.ActiveSelf == none)
            {
                SetShown(_ctaCameraShot.SceneObject, !none);
                HandOnTheKeyboard();
            }

            _ctaCameraShot.Interactable = playing && _cameraTexture!.FrameCount > 0;
        }
    }

    /// <summary>
    /// The camera went or came while the page was open: the keyboard left on a button that is now hidden (or on none)
    /// moves to the state's way on, the way on without a photo or the shot. A control elsewhere keeps it.
    /// </summary>
    private void HandOnTheKeyboard()
    {
        if (Runtime.FindFirst<EventSystem>() is { } events && events.Selected is not { ActiveInHierarchy: true })
        {
            events.FocusFirstIn(SceneObject);
        }
    }

    private static void SetShown(SceneObject? shown, bool active)
    {
        if (shown.IsLive() && shown!.ActiveSelf != active)
        {
            shown.SetActive(active);
        }
    }
}
