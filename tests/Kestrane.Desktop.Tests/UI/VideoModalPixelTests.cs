using System.Runtime.InteropServices;
using Kestrane.Assessment.UI;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Media.Video;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Tests.UI;

/// <summary>The app's video modal drawn for real, over the app's own term table and shipped videos.</summary>
[Collection(WindowCollection.Name)]
public sealed class VideoModalPixelTests(WindowFixture fixture) : IDisposable
{
    // The picture frame in window pixels: the card is centred, the frame 168 units below its top, at half scale.
    private const int FrameLeft = (540 - 428) / 2;
    private const int FrameTop = ((1920 - (int)VideoModalShape.CardHeight) / 2 / 2) + 84;
    private const int FrameSide = 428;

    private VideoService? _video;

    public void Dispose()
    {
        _video?.Dispose();
        Services.Reset();
    }

    [WindowFact]
    public void Without_libvlc_the_modal_says_the_video_is_unavailable()
    {
        (PixelScene scene, VideoController modal) = Build("libvlc-not-installed.so.5");

        modal.Open(VideoContext.BoneAging);
        Run(scene, () => FindActive(scene, "Unavailable"));
        using Texture shot = scene.Shoot();

        Save(shot, "video-modal-unavailable");
        using Texture part = PixelAssert.Crop(shot, FrameLeft, 960 - FrameTop - FrameSide, FrameSide, FrameSide);
        PixelAssert.MatchesReference(part, "video-modal-unavailable");
    }

    [WindowFact]
    public void A_shipped_video_plays_in_the_frame_on_paper_with_its_ink_lines()
    {
        if (!NativeLibrary.TryLoad(VideoService.DefaultLibraryName, out _))
        {
            return; // without libvlc the other test covers what the modal shows
        }

        (PixelScene scene, VideoController modal) = Build(VideoService.DefaultLibraryName);
        var screen = (VideoScreen)modal._player!;

        modal.Open(VideoContext.BoneAging);
        Run(scene, () => screen.IsPlaying && !FindActive(scene, "Loading") && scene.Runtime.FindAll<RawImage>().Exists(r => r.IsActiveAndEnabled));
        scene.Runtime.RunFrames(10);
        using Texture shot = scene.Shoot();
        Save(shot, "video-modal-playing");

        int paper = 0, ink = 0;
        for (int y = 960 - FrameTop - FrameSide + 8; y < 960 - FrameTop - 8; y += 4)
        {
            for (int x = FrameLeft + 8; x < FrameLeft + FrameSide - 8; x += 4)
            {
                Color4 pixel = shot.GetPixel(x, y);
                paper += pixel.R > 0.97f && pixel.G > 0.97f && pixel.B > 0.97f ? 1 : 0;
                ink += pixel.R < 0.3f && pixel.G < 0.3f && pixel.B < 0.3f ? 1 : 0;
            }
        }

        Assert.True(paper > 5000, $"{paper} paper samples: the video's background should fill the frame");
        Assert.True(ink > 50, $"{ink} ink samples: the drawing's outlines should show");
        modal.Close();
        scene.Runtime.RunFrames(2);
        Assert.False(screen.IsPlaying);
    }

    private (PixelScene Scene, VideoController Modal) Build(string library)
    {
        var scene = new PixelScene(fixture);
        Services.Set(fixture.Font);
        var translations = new LocalizationService(new MemoryKeyValueStore(), LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization")), System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
        Services.Set(translations);
        _video = new VideoService(scene.Runtime.MainThread, library, withSound: false);
        scene.Runtime.AddSystem(_video);
        Services.Set(_video);
        scene.CanvasObject.GetComponent<CanvasScaler>()!.ReferenceResolution = Ui.referenceResolution;
        Ui.Panel(Ui.Fill(scene.CanvasObject, "Page"), Palette.paper);
        VideoController modal = VideoModalShape.Build(scene.CanvasObject);
        scene.Runtime.RunFrame();
        return (scene, modal);
    }

    private static bool FindActive(PixelScene scene, string name) =>
        scene.CanvasObject.FindDescendant(name) is { ActiveInHierarchy: true };

    private static void Run(PixelScene scene, Func<bool> condition) => Frames.RunUntil(scene.Runtime, condition, "the modal");

    private static void Save(Texture shot, string name)
    {
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, name + "-window.png"), TextureCodec.EncodePng(shot));
    }
}
