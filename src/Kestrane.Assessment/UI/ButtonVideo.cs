using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>Opens the shared video modal (the active object tagged "ModalVideo") for one video context.</summary>
public sealed class ButtonVideo : Component
{
    public const string ModalTag = "ModalVideo";

    internal Button? _cta;
    internal VideoContext _videoContext;

    private readonly List<VideoController> _controllers = [];
    private SceneObject? _modalVideo;

    /// <summary>Does nothing without a modal, or when the modal holds no active <see cref="VideoController"/>.</summary>
    public void Open()
    {
        if (!_modalVideo.IsLive())
        {
            return;
        }

        _modalVideo!.SetActive(true);

        // Stryker disable once Statement : a scratch list, emptied again after every use below
        _controllers.Clear();

        // Stryker disable once Boolean : a controller on an inactive object is not active and enabled, so the search below skips it anyway
        _modalVideo.GetComponentsInChildren(_controllers, includeInactive: false);
        VideoController? controller = _controllers.Find(static c => c.IsActiveAndEnabled);

        // Stryker disable once Statement : only lets go of the controllers early; the next use empties the list first
        _controllers.Clear();
        controller?.Open(_videoContext);
    }

    protected override void OnCreate()
    {
        _cta ??= GetComponent<Button>();
        _modalVideo = Runtime.FindWithTag(ModalTag);
        if (_cta is not null)
        {
            _cta.Clicked += Open;
        }
    }
}
