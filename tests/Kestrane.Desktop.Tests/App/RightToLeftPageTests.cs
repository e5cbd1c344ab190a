/*
 * Measures where controls stand in English, switches the running app to Arabic and measures again,
 * expecting the reading order to be mirrored. The tests cover a question page, the privacy notice,
 * and the summary with the report picture. Positions are horizontal world coordinates read by
 * small helpers at the bottom, and a few frames run after each switch so that the layout has moved
 * before the second reading. What must stay put, such as the graph's own label, is checked beside
 * what must move.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>In Arabic the pages and the report picture mirror what readers expect on the other side, and nothing else.</summary>
[Collection(AppCollection.Name)]
public sealed class RightToLeftPageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-rtl-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Back_and_next_the_page_dots_and_the_answer_tiles_swap_sides_while_text_boxes_stay()
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.Type("Client Name", "Giulia");
        app.Press("Next");
        // Answering the first question leads to a page that has a Back button, page dots and at
        // least two answers, all of which Places needs to find.
        app.Choose("Answer 1");
        app.Press("Next");
        Assert.Equal("Profile", app.CurrentPage);
        // A tuple of plain numbers, so the English positions survive the switch that moves the
        // controls themselves.
        var leftToRight = Places(app);

        Assert.True(Services.Get<Kestrane.Engine.Localization.LocalizationService>().TrySetLanguage("Arabic"));
        app.Frames(2);
        var rightToLeft = Places(app);

        Assert.True(leftToRight.Back < leftToRight.Next && rightToLeft.Back > rightToLeft.Next, $"back/next: {leftToRight} then {rightToLeft}");
        Assert.True(leftToRight.Dot1 < leftToRight.Dot2 && rightToLeft.Dot1 > rightToLeft.Dot2, "the first page dot moves to the right");

        // The answers read as the text does: the first on the right, as the report lists them.
        Assert.True(leftToRight.Answer1 < leftToRight.Answer2 && rightToLeft.Answer1 > rightToLeft.Answer2, $"answers: {leftToRight} then {rightToLeft}");
        // Each mirrored about the page's middle, where back and next meet.
        float middle = (leftToRight.Back + leftToRight.Next) / 2f;
        // A position and its mirror image average to the middle: with Back at 100 and Next at 500
        // the middle is 300, so an answer at 200 has to land at 400 and Back where Next stood. The
        // tolerance is on the average, so a position itself may be off by 2.
        foreach ((float ltr, float rtl) in new[] { (leftToRight.Back, rightToLeft.Back), (leftToRight.Answer1, rightToLeft.Answer1), (leftToRight.Answer2, rightToLeft.Answer2) })
        {
            Assert.Equal(middle, (ltr + rtl) / 2f, 1f);
        }

        // The label keeps Left as its set alignment, and only the alignment it shows turns to
        // Right. Code that reads HorizontalAlignment therefore sees the same value in both
        // directions.
        Assert.All(app.Runtime.FindAll<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.HorizontalAlignment == HorizontalAlignment.Left), l => Assert.Equal(HorizontalAlignment.Right, l.ShownAlignment));
    }

    [Fact]
    public void A_modal_puts_its_close_control_where_its_title_ends()
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        SceneObject notice = app.Object("Privacy Notice");
        notice.SetActive(true);
        app.Frames(1);
        SceneObject close = Find(notice, "Close"), title = Find(notice, "Title");
        // The card's middle is measured once and used for both languages, so a card that shifted
        // in the switch would fail the checks below too.
        float card = Centre(Find(notice, "Card"));
        (float Close, float Title) leftToRight = (Centre(close) - card, Centre(title) - card);

        Assert.True(Services.Get<Kestrane.Engine.Localization.LocalizationService>().TrySetLanguage("Arabic"));
        app.Frames(2);

        // Rules out a close control in the middle, whose offset of 0 would equal its own mirror
        // image and pass the next check without having moved.
        Assert.True(leftToRight.Close > 0f, $"in English the close control stands {leftToRight.Close:0} from the card's middle");
        Assert.Equal(-leftToRight.Close, Centre(close) - card, 1f);
        Assert.Equal(-leftToRight.Title, Centre(title) - card, 1f);
    }

    [Fact]
    public void The_summary_and_the_report_picture_put_photo_graph_and_columns_on_the_reading_side_and_each_portrait_beside_its_text()
    {
        using var app = AppHarness.RegisteredWithoutCamera(_root);
        app.AnswerEveryQuestionWithoutAPhoto();
        Assert.Equal("Summary", app.CurrentPage);
        // The report is measured while the summary is the page shown; its objects are found by
        // name and have their layout already.
        SceneObject summary = app.Object("Summary"), report = app.Object("Report");

        // Each pair: what leads in reading order, and what follows it on the same row.
        (SceneObject Leading, SceneObject Following)[] rows =
        [
            (Find(summary, "Photo"), Find(summary, "Profile")),
            (Find(report, "Logo"), Find(report, "Client And Date")),
            (Find(report, "Photo"), Find(report, "Profile Answers")),
            (Find(report, "Graph"), Find(report, "Stage Answers")),
        ];
        // Distances run from centre to centre and are negative when the leading part stands on the
        // left: 100 and 400 give -300, and Arabic must give 300 within 1.5.
        float[] leftToRight = [.. rows.Select(r => Centre(r.Leading) - Centre(r.Following))];
        // Kept from before the switch, because this distance must come out the same and not with
        // its sign turned.
        float boneSide = Left(Find(report, "bone label")) - Centre(Find(report, "Graph"));
        Assert.All(leftToRight, gap => Assert.True(gap < 0f, $"in English a row's first part stands {gap:0} px from the next"));
        AssertBesideItsText(summary, "Ethnic Group", "Portrait", rightToLeft: false);

        Assert.True(Services.Get<Kestrane.Engine.Localization.LocalizationService>().TrySetLanguage("Arabic"));
        app.Frames(2);

        for (int i = 0; i < rows.Length; i++)
        {
            // Mirrored about the middle of their parent: the same room between them, on the other side.
            Assert.Equal(-leftToRight[i], Centre(rows[i].Leading) - Centre(rows[i].Following), 1.5f);
        }

        // The graph itself is not mirrored: its bone label still starts right of its middle, where it did.
        Assert.Equal(boneSide, Left(Find(report, "bone label")) - Centre(Find(report, "Graph")), 1.5f);
        // In English only the portrait was checked; in Arabic the phototype's swatch is checked as
        // well.
        AssertBesideItsText(summary, "Ethnic Group", "Portrait", rightToLeft: true);
        AssertBesideItsText(summary, "Phototype", "Swatch", rightToLeft: true);
    }

    /// <summary>The row's picture stands just after the end of its caption or answer, whichever reaches farther.</summary>
    private static void AssertBesideItsText(SceneObject page, string row, string picture, bool rightToLeft)
    {
        // Despite its name, lead is the picture's rectangle, which follows the text in reading
        // order.
        Rect lead = ((RectTransform)Find(page, picture).Transform).WorldRect;
        // The caption's label is named after the row: "Phototype" gives "Phototype Caption" and
        // "Phototype".
        Rect[] texts = [.. new[] { row + " Caption", row }.Select(name => TextFit.Ink(Find(page, name).GetComponent<Label>()!))];
        // Measured from whichever text reaches farther. Left to right, texts ending at 110 and 140
        // with a picture starting at 150 are 10 apart; right to left, texts starting at 300 and
        // 280 with a picture ending at 270 are 10 apart too. An overlap comes out negative and
        // fails.
        float apart = rightToLeft ? texts.Min(t => t.X) - lead.XMax : lead.X - texts.Max(t => t.XMax);
        Assert.InRange(apart, 4f, 24f); // 24 units at the window's half scale is 12 px
    }

    /// <summary>
    /// Throws with both names, so a renamed or missing object is reported as such and not as a null
    /// reference later on.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"'{root.Name}' has no '{name}'.");

    /// <summary>
    /// Works only on a page that shows all six controls at once; the values are their centres.
    /// </summary>
    private static (float Back, float Next, float Dot1, float Dot2, float Answer1, float Answer2) Places(AppHarness app) =>
        (Centre(app.Visible<Button>("Back").SceneObject), Centre(app.Visible<Button>("Next").SceneObject),
         Centre(app.Visible<Toggle>("Dot 1").SceneObject), Centre(app.Visible<Toggle>("Dot 2").SceneObject),
         Centre(app.Visible<Toggle>("Answer 1").SceneObject), Centre(app.Visible<Toggle>("Answer 2").SceneObject));

    private static float Left(SceneObject o) => ((RectTransform)o.Transform).WorldRect.X;

    /// <summary>
    /// Taken from the world rectangle, whose X is the left edge in either reading direction: X 100
    /// and width 40 give 120.
    /// </summary>
    private static float Centre(SceneObject o)
    {
        Rect r = ((RectTransform)o.Transform).WorldRect;
        return r.X + (r.Width / 2f);
    }
}
