using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The shared video modal and the buttons that open it. The modal's root is active at load and tagged, so buttons
/// find it and its controller hides it before any button opens it; build it after the pages so it draws over them.
/// Each video's address is a term (video.url.*), so a language can ship its own videos.
/// </summary>
internal static class VideoModalShape
{
    public const float CardWidth = Widgets.ContentWidth;
    public const float CardHeight = 1240f;
    public const float FrameSide = 856f;

    /// <summary>Context → term of its address. Wrinkles and the other-treatments panel have videos but no context yet.</summary>
    public static readonly Dictionary<VideoContext, string> addressTerms = new()
    {
        [VideoContext.BoneAging] = "video.url.boneAging",
        [VideoContext.TissueAging] = "video.url.tissueAging",
        [VideoContext.FatTissues] = "video.url.fatTissues",
        [VideoContext.DermalAging] = "video.url.dermalAging",
        [VideoContext.TreatmentSR] = "video.url.treatmentSR",
        [VideoContext.TreatmentGP] = "video.url.treatmentGP",
    };

    public static VideoController Build(SceneObject canvas)
    {
        SceneObject root = Ui.Fill(canvas, "Video Modal");
        root.Tag = ButtonVideo.ModalTag;
        SceneObject container = Ui.Fill(root, "Container");
        Ui.Panel(container, Palette.scrim, raycast: true);
        SceneObject card = Ui.Centered(container, "Card", (Ui.StageHeight - CardHeight) / 2f, new Vector2(CardWidth, CardHeight));
        Ui.Panel(card, Palette.paper, cornerRadius: 32f, raycast: true);

        Widgets.Term(Ui.Place(card, "Title", new Vector2(48f, 56f), new Vector2(CardWidth - 224f, 80f)), "video.title", TypeScale.Heading, Palette.ink, bold: true);
        Button close = Widgets.Icon(Ui.Place(card, "Close", new Vector2(CardWidth - 24f - 128f, 24f), new Vector2(128f, 128f)), "icon-close");
        container.AddComponent<FocusScope>().Dismissed += close.Press;

        VideoScreen screen = Screen(Ui.Place(card, "Frame", new Vector2((CardWidth - FrameSide) / 2f, 168f), new Vector2(FrameSide, FrameSide)));

        var playing = new VideoController.View(Palette.sand, null);
        var paused = new VideoController.View(Palette.beige, null);
        SceneObject cta = Ui.Place(card, "Play Pause", new Vector2((CardWidth - 144f) / 2f, 168f + FrameSide + 48f), new Vector2(144f, 144f));
        Image background = Ui.Panel(cta, playing.button, cornerRadius: 72f, raycast: true);
        Button ctaButton = cta.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Colors = b.Colors with { Normal = Color4.White, Highlighted = Color4.White };
        });
        Image icon = Ui.Picture(Ui.Fill(cta, "Icon", 36f, 36f, 36f, 36f), "icon-pause", 96);
        Widgets.Focus(cta, ctaButton, 72f);

        VideoController controller = root.AddComponent<VideoController>(c =>
        {
            c._container = container;
            c._ctaBackground = background;
            c._ctaIcon = icon;
            c._player = screen;
            c._cta = ctaButton;
            c._ctaExit = close;
            c._viewStateMap[VideoController.State.Play] = playing;
            c._viewStateMap[VideoController.State.Pause] = paused;
            foreach ((VideoContext context, string term) in addressTerms)
            {
                c._videoUrlMap[context] = new Term(term);
            }
        });
        Icon(controller, VideoController.State.Play, "icon-pause");
        Icon(controller, VideoController.State.Pause, "icon-play");
        return controller;
    }

    /// <summary>Gives the play/pause button's view in <paramref name="state"/> its icon once the picture is made.</summary>
    private static void Icon(VideoController controller, VideoController.State state, string picture) =>
        SceneWarmUp.Picture(controller.SceneObject.Scene, picture, 96, texture =>
            controller._viewStateMap[state] = controller._viewStateMap[state] with { icon = texture });

    /// <summary>A round video button that opens the modal on <paramref name="context"/>.</summary>
    public static Button Button(SceneObject target, VideoContext context)
    {
        Button button = Widgets.Icon(target, "icon-video", Palette.sand);
        target.AddComponent<ButtonVideo>(b => b._videoContext = context);
        target.AddComponent<MirrorInRightToLeft>(); // it stands at the end of the page's heading
        return button;
    }

    /// <summary>The picture area: a beige backdrop, the video fitted on it, and the loading and unavailable notices.</summary>
    private static VideoScreen Screen(SceneObject frame)
    {
        Ui.Panel(frame, Palette.beige, cornerRadius: 24f);
        RawImage picture = Ui.Fill(frame, "Picture").AddComponent<RawImage>(r => r.RaycastTarget = false);
        SceneObject loading = Ui.Fill(frame, "Loading", 48f, 0f, 48f, 0f);
        Widgets.Term(loading, "video.loading", TypeScale.Body, Palette.inkSoft, HorizontalAlignment.Center, VerticalAlignment.Middle);
        loading.SetActive(false);
        SceneObject unavailable = Ui.Fill(frame, "Unavailable");
        Ui.Picture(Ui.Centered(unavailable, "Icon", 248f, new Vector2(160f, 160f)), "icon-video", 192, Palette.ink.WithAlpha(0.6f));
        Widgets.Term(Ui.Centered(unavailable, "Message", 440f, new Vector2(FrameSide - 128f, 200f)), "video.unavailable", TypeScale.Body, Palette.ink, HorizontalAlignment.Center);
        unavailable.SetActive(false);
        return frame.AddComponent<VideoScreen>(s =>
        {
            s._screen = picture;
            s._loadingNotice = loading;
            s._unavailableNotice = unavailable;
            s._isLooping = true;
        });
    }
}
