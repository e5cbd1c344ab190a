using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// A client's name of the widest letters, as many as the field keeps: the summary and the report picture show it whole,
/// drawn smaller where their three lines would not hold it.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class WidestNameTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-widest-name-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_summary_shows_it_whole_and_the_report_pictures_it_whole_and_smaller_with_the_date_under_it()
    {
        using var app = AppHarness.RegisteredWithoutCamera(_root);

        // As many of a wide capital as the field keeps: at body size the name would take four lines.
        string name = new('W', app.Visible<Kestrane.Engine.UI.Controls.InputField>("Client Name").CharacterLimit);
        app.Type("Client Name", name);
        app.AnswerEveryQuestionWithoutAPhoto();
        Label summaryName = app.Visible<Label>("Client");
        Assert.Equal(name, summaryName.Text);
        Assert.Empty(TextFit.Problems(app.Object("Summary")));
        app.Press("Next");
        app.SaveReport();

        SceneObject report = app.Object("Report");
        Label client = report.FindDescendant("Report Client")!.GetComponent<Label>()!;
        Assert.Equal(name, client.Text);
        Assert.True(client.FontSize < TypeScale.Body, $"the name is drawn at {client.FontSize}");
        Rect nameInk = TextFit.Ink(client);
        Rect date = TextFit.Ink(report.FindDescendant("Date")!.GetComponent<Label>()!);
        Rect card = ((RectTransform)report.FindDescendant("Profile")!.Transform).WorldRect;
        Assert.True(date.YMax <= nameInk.Y && date.Y >= card.YMax, $"the date ({date}) stands between the name ({nameInk}) and the profile ({card})");
        Assert.Empty(TextFit.Problems(report));
    }
}
