using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// What the window shows when start-up fails: a title, the problem (naming the file) on a sand card, what to do, and
/// a Quit button. Built from plain strings, since the translation service may not have started.
/// </summary>
internal static class StartupErrorScene
{
    public static void Build(Scene scene, StartupFailure failure)
    {
        Runtime runtime = scene.Runtime;
        EventSystem events = scene.CreateObject("Event System").AddComponent<EventSystem>();
        SceneObject camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>(c =>
        {
            c.ClearColor = Palette.paper;
            c.OrthographicSize = Ui.referenceResolution.Y / 2f;
        });

        const float Margin = Widgets.Margin;
        const float Width = Widgets.ContentWidth;
        SceneObject canvas = Ui.Canvas(scene, "Startup Error Canvas");
        Ui.Panel(Ui.Fill(canvas, "Paper"), Palette.paper);

        SceneObject mark = Ui.Place(canvas, "Mark", new Vector2(Margin, 256f), new Vector2(112f, 112f));
        Ui.Panel(mark, Palette.rose, cornerRadius: 56f);
        Ui.Text(Ui.Fill(mark, "Sign"), "!", TypeScale.Title, Palette.paper, HorizontalAlignment.Center, VerticalAlignment.Middle, bold: true);

        Ui.Text(Ui.Place(canvas, "Title", new Vector2(Margin, 416f), new Vector2(Width, 96f)),
            failure.Say(failure.TitleKey, failure.TitleEnglish), TypeScale.Title, Palette.ink, bold: true);

        SceneObject card = Ui.Place(canvas, "Problem Card", new Vector2(Margin, 560f), new Vector2(Width, 480f));
        Ui.Panel(card, Palette.sand, cornerRadius: 24f);
        Label problem = Ui.Text(Ui.Fill(card, "Problem", 40f, 32f, 40f, 32f), failure.Problem, TypeScale.Body, Palette.ink);
        problem.RichText = false; // a path or a YAML fragment is shown as it is

        Ui.Text(Ui.Place(canvas, "Advice", new Vector2(Margin, 1088f), new Vector2(Width, 360f)),
            failure.Say(failure.AdviceKey, failure.AdviceEnglish), TypeScale.Body, Palette.ink);

        SceneObject quitObject = Ui.Place(canvas, "Quit", new Vector2(Margin, Widgets.BottomButtonTop), new Vector2(Width, Widgets.ButtonHeight));
        Button quit = Widgets.Primary(quitObject, "startup.quit");
        quitObject.FindDescendant("Label")!.GetComponent<Label>()!.Text = failure.Say("startup.quit", "Quit");
        quit.Clicked += runtime.RequestQuit;

        // Quit is the screen's only control: Enter or Space ends the app at once.
        events.FocusFirstIn(canvas);
    }
}
