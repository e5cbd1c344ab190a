using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The report picture: its own canvas, drawn only into the report camera's target when the report is saved. From
/// the top, on the 8-unit grid with 64-unit margins: the title with the client's name and the date and time; the
/// photo beside gender, age range, ethnic group and phototype; the graph beside the three ageing stages, each with
/// the score it gives; the fat-tissue and wrinkle areas; the suggested treatments; the note. The answers come in the
/// summary's order and words (<see cref="AnswerRows"/>). Everything on it loads from the record just before the
/// picture is taken. What it says comes from <see cref="ReportContent"/>, which the A4 document
/// (<see cref="ReportDocument"/>) reads too.
/// </summary>
internal static class ReportShape
{
    public static readonly Vector2 size = new(Ui.StageWidth, Ui.StageHeight);

    private const float Width = Widgets.ContentWidth;

    /// <summary>An area list's caption, three lines of caption text and the gap to the next.</summary>
    private const float AreaPitch = AnswerRows.AnswerTop + 110f + 16f;

    /// <summary>Where the header (logo, title, the client's name and the date) ends.</summary>
    private const float HeaderHeight = 320f;

    private const float ProfileHeight = 392f;

    /// <summary>Three lines of the client's name in body text: the room the header keeps for it above the date.</summary>
    private const float NameRoom = 144f;

    /// <summary>
    /// The least size the client's name is drawn at, below the caption's: the picture is saved at its full 1080×1920
    /// pixels, where this still reads, and only a name of wide letters all the way comes down to it (the longest first
    /// name and surname the registration takes, of capital Ws, take fit at this size).
    /// </summary>
    private const float SmallestNameSize = 18f;

    public static ReportSavePicture Build(Scene scene, SceneObject popup, Label popupText, SceneObject resultsSuggestions)
    {
        SceneObject cameraObject = scene.CreateObject("Report Camera");
        // Its GPU side is made on first use, when the results page prepares the report, and freed with the report.
        var target = new RenderTexture((int)size.X, (int)size.Y);

        // Aimed at its target from the start, so the report's canvas is laid out at the picture's scale, not the window's.
        Camera camera = cameraObject.AddComponent<Camera>(c => (c.ClearColor, c.TargetTexture) = (Palette.paper, target));

        SceneObject root = scene.CreateObject("Report", null, new RectTransform());
        root.AddComponent<Canvas>(c => c.TargetCamera = camera);
        root.AddComponent<CanvasScaler>(s => s.ReferenceResolution = size);
        Ui.Panel(Ui.Fill(root, "Paper"), Palette.paper);
        Header(root);
        Profile(Ui.Place(root, "Profile", new Vector2(Widgets.Margin, HeaderHeight + 16f), new Vector2(Width, ProfileHeight)));
        const float scoresTop = HeaderHeight + 16f + ProfileHeight + 24f;
        ResultsCalc calc = Scores(root, scoresTop);
        const float areasTop = scoresTop + 360f;
        AnswerRows.AddAreas(root, new Vector2(Widgets.Margin, areasTop), Width, TypeScale.Caption, AreaPitch);

        const float suggestionsTop = areasTop + (2 * AreaPitch) + 4f;
        SceneObject panels = Ui.Place(root, "Suggestions", new Vector2(Widgets.Margin, suggestionsTop), new Vector2(Width, 352f));
        Widgets.Term(Ui.Place(panels, "Heading", Vector2.Zero, new Vector2(Width, 48f)), ResultsPage.SuggestionsKey, TypeScale.Body, Palette.ink, bold: true);
        (SceneObject sr, SceneObject gp, SceneObject others) = ResultsPage.SuggestionPanels(panels, Width, 288f, top: 64f, textBottom: 24f);
        ReportSuggestionLoad suggestion = panels.AddComponent<ReportSuggestionLoad>();
        suggestion.Panels.AddRange([(FindPanel(resultsSuggestions, sr.Name), sr), (FindPanel(resultsSuggestions, gp.Name), gp), (FindPanel(resultsSuggestions, others.Name), others)]);
        Widgets.Term(Ui.Place(root, "Note", new Vector2(Widgets.Margin, suggestionsTop + 352f + 16f), new Vector2(Width, 72f)), ReportContent.NoteKey, TypeScale.Caption, Palette.inkSoft);
        SceneObject[] shown = [.. suggestion.Panels.Select(p => p.Shown)];

        return root.AddComponent<ReportSavePicture>(r =>
        {
            r._rt = target;
            r._camera = camera;
            r._popup = popup;
            r._popupText = popupText;
            r._popupSuccess = "report.saved";
            r._popupFail = "report.failed";
            r._document = new ReportDocument(() => ReportContent.Read(calc, i => shown[i].ActiveSelf));
        });
    }

    /// <summary>
    /// The logo, and beside it the title over the client's whole name (wrapped, never shortened) and the date and time
    /// right under its last line; logo and column change sides in a right-to-left language.
    /// </summary>
    private static void Header(SceneObject root)
    {
        SceneObject logo = Ui.Place(root, "Logo", new Vector2(Widgets.Margin, 64f), new Vector2(112f, 112f));
        Ui.Picture(logo, "logo", 160);
        logo.AddComponent<MirrorInRightToLeft>();
        const float left = 208f;
        const float width = Widgets.ContentRight - left;
        SceneObject title = Ui.Place(root, "Title", new Vector2(left, 64f), new Vector2(width, 64f));
        Widgets.Term(title, ReportContent.TitleKey, TypeScale.Heading, Palette.ink, bold: true);
        title.AddComponent<MirrorInRightToLeft>();

        // Room for three lines of the name and the date under it; the column's group puts the date under the name's
        // last line.
        SceneObject column = Ui.Place(root, "Client And Date", new Vector2(left, 136f), new Vector2(width, HeaderHeight - 136f));
        column.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 6f;
            g.ChildForceExpandHeight = false;
        });
        column.AddComponent<MirrorInRightToLeft>();
        SceneObject clientPlace = Ui.Place(column, "Report Client", Vector2.Zero, new Vector2(width, 48f));
        Label client = Ui.Text(clientPlace, string.Empty, TypeScale.Body, Palette.ink, bold: true);
        root.AddComponent<UsernameLoad>(l => l._text = client);

        // A name that needs more than three lines is drawn smaller, still whole: at caption size four lines fit the
        // room of three, and the longest the client-name field keeps, of wide letters all the way, fits at the
        // smallest size.
        clientPlace.AddComponent<ShrinkToRoom>(s => (s._maxHeight, s._minSize) = (NameRoom, SmallestNameSize));
        Record(Ui.Place(column, "Date", Vector2.Zero, new Vector2(width, 40f)), RecordTexts.Now, TypeScale.Caption, Palette.inkSoft);
    }

    /// <summary>The photo, and beside it the rows of the client's answers; the photo leads, on the right in a right-to-left language.</summary>
    private static void Profile(SceneObject profile)
    {
        Ui.Panel(profile, Palette.beige, cornerRadius: 24f);
        SceneObject photoSlot = Ui.Place(profile, "Photo", new Vector2(24f, 24f), new Vector2(320f, ProfileHeight - 48f));
        Ui.Panel(photoSlot, Palette.sand, cornerRadius: 16f);
        PhotoShape.Add(photoSlot);
        photoSlot.AddComponent<MirrorInRightToLeft>();
        AnswerRows.AddProfile(profile, new Vector2(376f, 20f), Width - 376f - 24f);
    }

    /// <summary>The graph, and beside it each ageing stage's answer with the score it gives.</summary>
    private static ResultsCalc Scores(SceneObject root, float top)
    {
        ResultsCalc calc = GraphShape.AddScores(root);
        const float graph = ReportContent.GraphSize;
        // The derma label stands above the graph's ring. The graph leads, on the right in a right-to-left language.
        GraphShape.Build(root, new Vector2(Widgets.Margin + 32f, top + 32f), graph, calc).SceneObject.AddComponent<MirrorInRightToLeft>();
        const float x = Widgets.Margin + 32f + graph + 80f;
        AnswerRows.AddStages(root, new Vector2(x, top + 40f), Widgets.ContentRight - x, 96f, calc);
        return calc;
    }

    private static void Record(SceneObject target, Func<string> text, float size = TypeScale.Body, Color4? color = null) =>
        AnswerRows.Record(Ui.Text(target, string.Empty, size, color ?? Palette.ink), text);

    private static SceneObject FindPanel(SceneObject suggestions, string name) =>
        suggestions.FindDescendant(name) ?? throw new InvalidOperationException($"The results page has no suggestion panel '{name}'.");
}
