/*
 * Draws the landing canvas, then wires a Landing component to the scene sequence through
 * callbacks. Its begin event finds the sequence and starts the preload, its progress delegate
 * reads how far that preload is, and its completion event loads the next group and unloads the
 * previous one.
 */
using System.Numerics;
using Kestrane.Assessment.App;
using Kestrane.Assessment.SceneManagement;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// The timed landing screen: logo, name, a bar that fills over three seconds, then the swap to the assessment. The
/// assessment is built, held, while the landing plays, and the bar also follows that build.
/// </summary>
internal static class LandingScene
{
    public const int Seconds = 3;

    public static void Build(Scene scene)
    {
        SceneObject canvas = Ui.Canvas(scene, "Landing Canvas");
        Ui.Panel(Ui.Fill(canvas, "Paper"), Palette.paper);
        Widgets.SplashLogo(canvas);
        Widgets.Term(Ui.Centered(canvas, "Title", 940f, new Vector2(Widgets.ContentWidth, 90f)), "app.title", TypeScale.Title, Palette.ink, HorizontalAlignment.Center, bold: true);
        Widgets.Term(Ui.Centered(canvas, "Subtitle", 1040f, new Vector2(Widgets.ContentWidth, 60f)), "app.subtitle", TypeScale.Caption, Palette.inkSoft, HorizontalAlignment.Center);

        SceneObject track = Ui.Centered(canvas, "Progress", 1500f, new Vector2(720f, 16f));
        // The radius is half the 16-unit height, so the bar's ends are fully round; the fill uses
        // the same radius to match.
        Ui.Panel(track, Palette.sand, cornerRadius: 8f);
        SceneObject fill = Ui.Fill(track, "Fill");
        Ui.Panel(fill, Palette.teal, cornerRadius: 8f);
        Slider slider = track.AddComponent<Slider>(s =>
        {
            s.FillRect = (RectTransform)fill.Transform;
            // The bar only displays progress, so the user cannot drag it.
            s.Interactable = false;
            s.FillsFromReadingStart = true;
            s.Value = 0f;
        });

        Runtime runtime = scene.Runtime;
        // Captured by the begin and progress callbacks below; it stays null until OnBegin runs.
        LoadSceneSequence? sequence = null;
        scene.CreateObject("Landing").AddComponent<Landing>(l =>
        {
            l._seconds = Seconds;
            l._slider = slider;
            l.OnBegin.AddListener(() =>
            {
                sequence = runtime.FindFirst<LoadSceneSequence>();
                sequence?.PreloadNextGroup();
            });
            // With no sequence found, or before OnBegin, this reads 1, so a missing preload counts
            // as finished rather than as stuck at 0.
            l._loadProgress = () => sequence?.PreloadProgress ?? 1f;
            l.OnComplete.AddListener(() => runtime.FindFirst<LoadSceneSequence>()?.LoadNextGroup(unloadPrevious: true));
        });
        scene.CreateObject("First Frame").AddComponent<StartupMilestone>(m => m._milestone = StartupMilestone.FirstLandingFrame);
    }
}
