using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The report picture: its own canvas, drawn only into the report camera's target when the report is saved, with
/// the client's name, profile and graph. Everything on it loads from the record just before the picture is taken.
/// </summary>
internal static class ReportShape
{
    public static readonly Vector2 Size = new(1080f, 1920f);

    // One target for every client's report: a frame-sized target freed and made again with each client would leave
    // its memory with the process.
    private static RenderTexture? _target;

    public static ReportSavePicture Build(Scene scene, SceneObject popup, Label popupText, SceneObject resultsSuggestions)
    {
        SceneObject cameraObject = scene.CreateObject("Report Camera");
        Camera camera = cameraObject.AddComponent<Camera>(c => c.ClearColor = Palette.Paper);
        RenderTexture target = _target is { IsDisposed: false } kept ? kept : _target = new RenderTexture((int)Size.X, (int)Size.Y);

        SceneObject root = scene.CreateObject("Report", null, new RectTransform());
        root.AddComponent<Canvas>(c => c.TargetCamera = camera);
        root.AddComponent<CanvasScaler>(s => s.ReferenceResolution = Size);
        Ui.Panel(Ui.Fill(root, "Paper"), Palette.Paper);
        Ui.Picture(Ui.Place(root, "Logo", new Vector2(Widgets.Margin, 64f), new Vector2(120f, 120f)), "logo", 160);
        Widgets.Term(Ui.Place(root, "Title", new Vector2(220f, 72f), new Vector2(800f, 80f)), "report.title", TypeScale.Title, Palette.Ink, bold: true);
        Label client = Ui.Text(Ui.Place(root, "Report Client", new Vector2(220f, 156f), new Vector2(800f, 56f)), string.Empty, TypeScale.Body, Palette.InkSoft);
        root.AddComponent<UsernameLoad>(l => l._text = client);

        SceneObject profile = Ui.Place(root, "Profile", new Vector2(Widgets.Margin, 260f), new Vector2(952f, 300f));
        Ui.Panel(profile, Palette.Beige, cornerRadius: 24f);
        SceneObject photoSlot = Ui.Place(profile, "Photo", new Vector2(24f, 24f), new Vector2(252f, 252f));
        Ui.Panel(photoSlot, Palette.Sand, cornerRadius: 16f);
        PhotoShape.Add(photoSlot);
        Image portrait = Ui.Picture(Ui.Place(profile, "Portrait", new Vector2(820f, 150f), new Vector2(120f, 120f)), "ethnic-1", 160);
        Label ethnic = Ui.Text(Ui.Place(profile, "Ethnic Group", new Vector2(300f, 56f), new Vector2(620f, 60f)), string.Empty, TypeScale.Body, Palette.Ink);
        Image swatch = Ui.Panel(Ui.Place(profile, "Swatch", new Vector2(300f, 160f), new Vector2(72f, 72f)), Palette.Sand, cornerRadius: 36f);
        Label phototype = Ui.Text(Ui.Place(profile, "Phototype", new Vector2(396f, 166f), new Vector2(520f, 60f)), string.Empty, TypeScale.Body, Palette.Ink);
        ProfileLoaders.Add(profile, portrait, ethnic, swatch, phototype);

        ResultsCalc calc = GraphShape.AddScores(root);
        GraphShape.Build(root, new Vector2((1080f - 720f) / 2f, 620f), 720f, calc);
        SceneObject panels = Ui.Place(root, "Suggestions", new Vector2(Widgets.Margin, 1440f), new Vector2(952f, 360f));
        Widgets.Term(Ui.Place(panels, "Heading", Vector2.Zero, new Vector2(952f, 60f)), "results.suggestions", TypeScale.Body, Palette.Ink, bold: true);
        (SceneObject sr, SceneObject gp, SceneObject others) = ResultsPage.SuggestionPanels(panels, 952f, 300f);
        ReportSuggestionLoad suggestion = panels.AddComponent<ReportSuggestionLoad>();
        suggestion.Panels.AddRange([(FindPanel(resultsSuggestions, sr.Name), sr), (FindPanel(resultsSuggestions, gp.Name), gp), (FindPanel(resultsSuggestions, others.Name), others)]);
        Widgets.Term(Ui.Place(root, "Note", new Vector2(Widgets.Margin, 1820f), new Vector2(952f, 80f)), "report.note", TypeScale.Caption, Palette.InkSoft);

        return root.AddComponent<ReportSavePicture>(r =>
        {
            r._rt = target;
            r._keepTarget = true;
            r._camera = camera;
            r._popup = popup;
            r._popupText = popupText;
            r._popupSuccess = "report.saved";
            r._popupFail = "report.failed";
        });
    }

    private static SceneObject FindPanel(SceneObject suggestions, string name) =>
        suggestions.FindDescendant(name) ?? throw new InvalidOperationException($"The results page has no suggestion panel '{name}'.");
}
