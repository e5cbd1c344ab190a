using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Desktop.Tests.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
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

    [Theory]
    [InlineData("en")]
    [InlineData("de")] // the longest words
    [InlineData("ar")] // right to left
    public void An_answer_not_given_reads_not_answered_on_the_summary_the_results_and_both_report_files(string language)
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        var tour = new PageTour(app, language);
        List<(string Caption, string Answer)> summary = [];
        bool summaryLeads = true;
        string results = string.Empty;
        var problems = new List<string>();
        tour.Stopped += (stop, layer) =>
        {
            switch (stop)
            {
                case "ageing-wrinkle-areas-chosen":
                    // A record that reaches the summary with questions not answered (the pages that asked them were
                    // saved before); the wrinkle areas page saves only its own answer.
                    Database.gender = Database.ethnicGroup = Database.photoType = Database.tissueAging = Database.dermalAging = Database.NotAnswered;
                    break;
                case "summary":
                    summary = Rows(app.Object("Summary"));
                    summaryLeads = LeadsShown(app.Object("Summary"));
                    problems.AddRange(TextFit.Problems(layer).Select(p => $"summary: {p}"));
                    break;
                case "results":
                    results = app.Visible<Label>("Unanswered Scores").Text;
                    problems.AddRange(TextFit.Problems(layer).Select(p => $"results: {p}"));
                    break;
                case "report":
                    problems.AddRange(TextFit.Problems(layer).Select(p => $"report: {p}"));
                    break;
            }
        };

        tour.Walk();
        var terms = Services.Get<LocalizationService>();
        string notAnswered = terms.Translate(RecordTexts.NotAnsweredKey);
        SceneObject report = app.Object("Report");
        string pdf = Pdf(app);

        string[] blank = ["profile.gender.title", "profile.ethnic.title", "profile.phototype.title", "ageing.tissue.title", "ageing.dermal.title"];
        Assert.Equal(AnswerRows.All.Select(r => blank.Contains(r.CaptionKey)), summary.Select(r => r.Answer == notAnswered));
        Assert.False(summaryLeads, "the summary shows a portrait or a swatch for a question not answered");
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, terms.Translate(RecordTexts.UnansweredScoresKey), $"{terms.Translate("results.axis.derma")} · {terms.Translate("results.axis.fat")}"), results);
        Assert.Equal(summary, Rows(report));
        Assert.False(LeadsShown(report), "the report picture shows a portrait or a swatch for a question not answered");
        Assert.Equal(["1/3", "0/3", "0/3"], AnswerRows.stages.Select(s => report.FindDescendant(s.Name + " Score")!.GetComponent<Label>()!.Text));
        foreach (string word in PdfTools.Flat(notAnswered).Split(' '))
        {
            Assert.True(Occurrences(pdf, word) >= blank.Length, $"the PDF says '{word}' {Occurrences(pdf, word)} times: {pdf}");
        }

        Assert.DoesNotContain("—", pdf, StringComparison.Ordinal);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static bool LeadsShown(SceneObject page) =>
        page.FindDescendant("Portrait")!.ActiveInHierarchy || page.FindDescendant("Swatch")!.ActiveInHierarchy;

    private static int Occurrences(string text, string word)
    {
        int count = 0;
        for (int at = text.IndexOf(word, StringComparison.Ordinal); at >= 0; at = text.IndexOf(word, at + word.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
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
