using Kestrane.Assessment.Data;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Desktop.Tests.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>The client's answers as the summary, the report picture and the report's PDF show them.</summary>
[Collection(AppCollection.Name)]
public sealed class AnswersShownTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-answers-shown-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_summary_and_both_report_files_list_every_answer_in_one_order_and_the_same_words()
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        var tour = new PageTour(app, "en", products: true);
        List<(string Caption, string Answer)> summary = [];
        tour.Stopped += (stop, layer) =>
        {
            if (stop == "summary")
            {
                summary = Rows(app.Object("Summary"));
            }
        };

        tour.Walk();
        List<(string Caption, string Answer)> picture = Rows(app.Object("Report"));
        string pdf = Pdf(app);

        Assert.Equal(["Gender", "Age", "Ethnic group", "Phototype", "Bone ageing", "Tissue ageing", "Dermal ageing", "Fat-tissue areas", "Wrinkle areas"], summary.Select(r => r.Caption));
        Assert.All(summary, row => Assert.True(row.Answer.Length > 0 && row.Answer != "—", $"'{row.Caption}' shows '{row.Answer}'"));
        Assert.Contains(("Wrinkle areas", "Crow's feet\u00A0· Tear troughs\u00A0· Marionette lines\u00A0· Bunny lines\u00A0· Nasolabial folds\u00A0· Purse-string lines"), summary);
        Assert.Equal(summary, picture);
        int at = 0;
        foreach ((string caption, string answer) in summary)
        {
            foreach (string said in new[] { caption, answer }.Select(PdfTools.Flat))
            {
                int found = pdf.IndexOf(said, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"the PDF does not say '{said}' after what comes before it: {pdf}");
                at = found + said.Length;
            }
        }
    }

    /// <summary>
    /// Every answer row under <paramref name="page"/> as its caption and answer read, in the order the rows stand from
    /// the top (rows of one height in reading order, as the layouts place them).
    /// </summary>
    private static List<(string Caption, string Answer)> Rows(SceneObject page)
    {
        var rows = new List<(string Caption, string Answer, float Top)>();
        foreach ((string name, _) in AnswerRows.All)
        {
            Label answer = page.FindDescendant(name)!.GetComponent<Label>()!;
            Label caption = page.FindDescendant(name + " Caption")!.GetComponent<Label>()!;
            rows.Add((caption.Text, answer.Text, caption.RectTransform.WorldRect.YMax));
        }

        return [.. rows.OrderByDescending(r => r.Top).Select(r => (r.Caption, r.Answer))];
    }

    /// <summary>The text of the report's PDF, once it is written.</summary>
    private static string Pdf(AppHarness app)
    {
        string album = Path.Combine(app.PicturesFolder, "Kestrane");
        app.RunUntil(() => Directory.GetFiles(album, "*.pdf").Length == 1, "the report's PDF");
        return PdfTools.Text(Directory.GetFiles(album, "*.pdf")[0]);
    }
}
