using Kestrane.Assessment.Data;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Tests.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The longest names the app takes, of the widest letters: typed on the welcome page, or as the longest first name
/// and surname of the registration with the longest address. The summary, the report picture and its PDF show them
/// whole, drawn smaller where their room would not hold them.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class WidestNameTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-widest-name-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_summary_shows_it_whole_and_the_report_pictures_it_whole_and_smaller_with_the_date_under_it()
    {
        using var app = AppHarness.RegisteredWithoutCamera(_root);

        // As many of a wide capital as the field keeps: at body size the name would take seven lines.
        string name = new('W', app.Visible<InputField>("Client Name").CharacterLimit);
        app.Type("Client Name", name);
        SceneObject report = AssertWholeOnTheSummaryTheReportAndItsPdf(app, name);

        Label client = report.FindDescendant("Report Client")!.GetComponent<Label>()!;
        Assert.True(client.FontSize < TypeScale.Body, $"the name is drawn at {client.FontSize}");
        Rect nameInk = TextFit.Ink(client);
        Rect date = TextFit.Ink(report.FindDescendant("Date")!.GetComponent<Label>()!);
        Rect card = ((RectTransform)report.FindDescendant("Profile")!.Transform).WorldRect;
        Assert.True(date.YMax <= nameInk.Y && date.Y >= card.YMax, $"the date ({date}) stands between the name ({nameInk}) and the profile ({card})");
    }

    [Fact]
    public void The_longest_first_name_surname_and_address_are_taken_whole_and_the_name_reaches_the_report_whole()
    {
        using var app = AppHarness.WithoutCamera(_root);
        app.ExpectError("One Trust Error"); // no consent service runs here
        string first = new('W', EntryRules.MaxNameLength);
        string surname = new('W', EntryRules.MaxNameLength);
        app.Type("First Name", first);
        app.Type("Surname", surname);

        // An address of the most characters allowed, typed key by key.
        string mail = AppHarness.longestMail;
        Assert.Equal((EntryRules.MaxMailLength, EntryProblem.none), (mail.Length, EntryRules.CheckMail(mail)));
        app.Click("E-mail");
        app.TypeKeys(mail);
        Assert.Equal(mail, app.Visible<InputField>("E-mail").Text);
        app.Choose("Box");
        Assert.True(app.IsPressable("Next"), "the form takes the longest entries");
        app.Press("Next");

        // The welcome page loads the recorded name into its field, which keeps it whole for the next save.
        string name = first + " " + surname;
        Assert.Equal((name, mail), (Database.userName, Database.clientData.mail));
        Assert.Equal(name, app.Visible<InputField>("Client Name").Text);
        AssertWholeOnTheSummaryTheReportAndItsPdf(app, name);
    }

    /// <summary>From the welcome page to the saved report: the name is whole on the summary, the report picture and in the PDF's text.</summary>
    private static SceneObject AssertWholeOnTheSummaryTheReportAndItsPdf(AppHarness app, string name)
    {
        app.AnswerEveryQuestionWithoutAPhoto();
        Assert.Equal(name, app.Visible<Label>("Client").Text);
        Assert.Empty(TextFit.Problems(app.Object("Summary")));
        app.Press("Next");
        app.SaveReport();

        SceneObject report = app.Object("Report");
        Assert.Equal(name, report.FindDescendant("Report Client")!.GetComponent<Label>()!.Text);
        Assert.True(TextFit.Problems(report).Count == 0, string.Join(Environment.NewLine, TextFit.Problems(report)));

        // Wrapped inside its words where a line ends: whole once the breaks are left out.
        string album = Path.Combine(app.PicturesFolder, "Kestrane");
        app.RunUntil(() => Directory.Exists(album) && Directory.GetFiles(album, "*.pdf").Length == 1, "the report's PDF");
        string text = PdfTools.Text(Directory.GetFiles(album, "*.pdf")[0]).Replace(" ", string.Empty, StringComparison.Ordinal);
        Assert.Contains(name.Replace(" ", string.Empty, StringComparison.Ordinal), text, StringComparison.Ordinal);
        return report;
    }
}
