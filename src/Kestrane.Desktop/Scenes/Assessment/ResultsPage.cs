using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Results;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The results: the spectrum graph with its information points, the suggested treatments, and the actions
/// (save the report, start with a new client, close the app; the last two ask first while the report is not saved).
/// </summary>
internal static class ResultsPage
{
    /// <summary>
    /// Side of the square graph in stage units. The client name's width and the positions of the
    /// info points are derived from it, but the panels' top at 980 is fixed: the graph ends at 260
    /// + 680 = 940, so a larger one soon reaches them.
    /// </summary>
    public const float GraphSize = 680f;

    /// <summary>The suggestion panels by name and term prefix: two treatment groups, or the other one.</summary>
    public const string SuggestionsKey = "results.suggestions";

    /// <summary>
    /// The order matters, since the builders take entries by index: 0 and 1 are the half-width
    /// pair, 2 is the full-width panel. The name becomes the scene object's name, which the report
    /// uses to find the panel; the prefix gives the term keys, such as "treatment.sr.title" and
    /// "treatment.sr.text".
    /// </summary>
    public static readonly (string Name, string TermPrefix)[] treatments =
        [("Treatment SR", "treatment.sr"), ("Treatment GP", "treatment.gp"), ("Other Treatments", "treatment.others")];

    public static PageBasic Build(SceneObject canvas, Action saveReport, Action newClient, Action closeApp, out SceneObject suggestions)
    {
        PageBasic page = PageShapes.Page(canvas, "Results", Palette.paper);
        SceneObject root = page.SceneObject;
        ResultsCalc calc = GraphShape.AddScores(root);
        Widgets.Heading(root, "results.title", top: 96f);
        float graphLeft = (Ui.StageWidth - GraphSize) / 2f;

        // One line between the title and the graph's derma label, above the derma info point: a longer name ends with an
        // ellipsis (the summary and the report show it whole).
        SceneObject clientPlace = Ui.Place(root, "Client", new Vector2(Widgets.Margin, 176f), new Vector2(Widgets.ContentWidth, 48f));
        Label client = Ui.Text(clientPlace, string.Empty, TypeScale.Body, Palette.inkSoft);
        clientPlace.AddComponent<EllipsisFit>();
        root.AddComponent<UsernameLoad>(l => l._text = client);

        GraphShape.Build(root, new Vector2(graphLeft, 260f), GraphSize, calc);

        // Under the ring: which scores stand at 0 only because their question was not answered.
        SceneObject unanswered = Ui.Place(root, "Unanswered Scores", new Vector2(Widgets.Margin, 904f), new Vector2(Widgets.ContentWidth, 72f));
        AnswerRows.Record(Ui.Text(unanswered, string.Empty, TypeScale.Caption, Palette.rose, HorizontalAlignment.Center, VerticalAlignment.Middle), RecordTexts.UnansweredScores);
        InfoPoints(canvas, root, graphLeft);
        suggestions = Panels(root, calc, top: 980f);

        SceneObject save = Ui.Place(root, "Save Report", new Vector2(Widgets.Margin, 1556f), new Vector2(Widgets.ContentWidth, Widgets.ButtonHeight));
        Widgets.Primary(save, "results.save").Clicked += saveReport;
        save.AddComponent<FocusStart>(); // the page's main action, below the graph's information points
        SceneObject restart = Ui.Place(root, "New Client", new Vector2(Widgets.Margin, 1700f), new Vector2(Widgets.HalfWidth, Widgets.ButtonHeight));
        Widgets.Secondary(restart, "results.restart").Clicked += newClient;
        restart.AddComponent<ButtonRestart>();
        SceneObject close = Ui.Place(root, "Close App", new Vector2(Widgets.RightColumnLeft, 1700f), new Vector2(Widgets.HalfWidth, Widgets.ButtonHeight));
        Widgets.Secondary(close, "results.close").Clicked += closeApp;
        return page;
    }

    private static void InfoPoints(SceneObject canvas, SceneObject root, float graphLeft)
    {
        SceneObject points = Ui.Fill(root, "Info Points");
        (string Axis, Vector2 TopLeft)[] spots =
        [
            // Clear of the ring and of the axis labels under its lower ends: out at the graph's top right corner, and
            // beside the bone and fat labels, just outside the graph's square.
            ("derma", new(graphLeft + GraphSize - 96f, 232f)),
            ("bone", new(graphLeft + GraphSize + 8f, 260f + (GraphSize * 0.81f))),
            ("fat", new(graphLeft - 104f, 260f + (GraphSize * 0.81f))),
        ];
        foreach ((string axis, Vector2 topLeft) in spots)
        {
            Widgets.Icon(Ui.Place(points, $"Info {axis}", topLeft, new Vector2(96f, 96f)), "icon-info", Palette.beige);
        }

        ModalShape.Parts parts = ModalShape.Build(canvas, "Info Modal", 560f, new Vector2(Widgets.ContentWidth, 720f), titleKey: null);
        SceneObject modal = parts.Scrim;
        Label title = parts.Title;
        Label description = Ui.Text(Ui.Fill(parts.Card, "Description", 48f, 160f, 48f, 48f), string.Empty, TypeScale.Body, Palette.ink);
        ModalCardFit.FitHeightToText(parts);
        ModalInfoPoints info = modal.AddComponent<ModalInfoPoints>(m =>
        {
            m._title = title;
            m._description = description;
        });
        root.AddComponent<PageResults_1>(p =>
        {
            p._infoPoints = [.. spots.Select(s => new InfoPointData($"results.info.{s.Axis}.title", $"results.info.{s.Axis}.text"))];
            p._ctaContainer = points;
            p._modalInfoPoint = info;
        });
    }

    /// <summary>The three suggestion panels (two treatment groups, or the other one) inside <paramref name="panels"/>, compact, for the report.</summary>
    public static (SceneObject Sr, SceneObject Gp, SceneObject Others) SuggestionPanels(SceneObject panels, float width, float height, float top, float textBottom)
    {
        float half = (width - Widgets.ColumnGap) / 2f;
        SceneObject sr = Panel(panels, treatments[0], new Vector2(0f, top), new Vector2(half, height), textBottom, compact: true);
        SceneObject gp = Panel(panels, treatments[1], new Vector2(half + Widgets.ColumnGap, top), new Vector2(half, height), textBottom, compact: true);
        LeadInReadingOrder(sr, gp);
        SceneObject others = Panel(panels, treatments[2], new Vector2(0f, top), new Vector2(width, height), textBottom, compact: true);
        return (sr, gp, others);
    }

    /// <summary>The first treatment group leads: on the left, on the right in a right-to-left language.</summary>
    private static void LeadInReadingOrder(SceneObject first, SceneObject second)
    {
        first.AddComponent<MirrorInRightToLeft>();
        second.AddComponent<MirrorInRightToLeft>();
    }

    private static SceneObject Panels(SceneObject root, ResultsCalc calc, float top)
    {
        SceneObject panels = Ui.Place(root, "Suggestions", new Vector2(Widgets.Margin, top), new Vector2(Widgets.ContentWidth, 540f));
        Widgets.Term(Ui.Place(panels, "Heading", Vector2.Zero, new Vector2(Widgets.ContentWidth, 60f)), SuggestionsKey, TypeScale.Body, Palette.ink, bold: true);
        SceneObject sr = Panel(panels, treatments[0], new Vector2(0f, 72f), new Vector2(Widgets.HalfWidth, 468f), 152f);
        SceneObject gp = Panel(panels, treatments[1], new Vector2(Widgets.HalfWidth + Widgets.ColumnGap, 72f), new Vector2(Widgets.HalfWidth, 468f), 152f);
        LeadInReadingOrder(sr, gp);
        VideoModalShape.Button(Ui.Place(sr, "Video", new Vector2(Widgets.HalfWidth - 128f, 468f - 128f), new Vector2(104f, 104f)), VideoContext.TreatmentSR);
        VideoModalShape.Button(Ui.Place(gp, "Video", new Vector2(Widgets.HalfWidth - 128f, 468f - 128f), new Vector2(104f, 104f)), VideoContext.TreatmentGP);
        SceneObject others = Panel(panels, treatments[2], new Vector2(0f, 72f), new Vector2(Widgets.ContentWidth, 468f), 32f, TypeScale.Body);
        panels.AddComponent<ShowProducts>(s =>
        {
            s._calc = calc;
            s._sr = sr;
            s._gp = gp;
            s._others = others;
        });
        return panels;
    }

    /// <summary>
    /// A suggestion panel: its title at the top (body size, room for two lines; caption size on one line when
    /// <paramref name="compact"/>), its text under it down to <paramref name="textBottom"/> above the bottom edge.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, (string Name, string TermPrefix) treatment, Vector2 topLeft, Vector2 size, float textBottom, float textSize = TypeScale.Caption, bool compact = false)
    {
        (string name, string termPrefix) = treatment;
        SceneObject panel = Ui.Place(parent, name, topLeft, size);
        Ui.Panel(panel, Palette.beige, cornerRadius: 24f);
        float titleHeight = compact ? 40f : 96f;
        Widgets.Term(Ui.Place(panel, "Title", new Vector2(32f, 24f), new Vector2(size.X - 64f, titleHeight)), termPrefix + ".title", compact ? TypeScale.Caption : TypeScale.Body, Palette.tealDeep, bold: true);
        // The text starts 16 under the title: at 24 + 96 + 16 = 136 normally, at 80 when compact.
        // A 468-high panel with a bottom of 152 thus leaves 180 for the text, and the report's
        // 296-high panel with a bottom of 24 leaves 192.
        Widgets.Term(Ui.Fill(panel, "Text", 32f, 24f + titleHeight + 16f, 32f, textBottom), termPrefix + ".text", textSize, Palette.ink);
        return panel;
    }
}
