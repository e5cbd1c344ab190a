/*
 * Takes clients with names in Latin, Vietnamese, Greek, Cyrillic and Arabic letters from the
 * registration form to the printed report, comparing the name at each step. A consent receiver
 * runs inside the test; its address is written into the settings before the app starts, and its
 * store shows what was really sent. A second test needs no receiver and tries single values in the
 * client-name field of the welcome page.
 */
using Kestrane.ConsentReceiver;
using Kestrane.Desktop.Tests.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// Clients as a European clinic has them, one per script: each registers, the consent service gets the values
/// exactly, and the name they registered under is the one on every screen, on the report and in its file name.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class RealNamesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-names-{Guid.NewGuid():N}");

    public static TheoryData<string, string, string> Clients => new()
    {
        { "Łukasz", "Dvořák-Țurcanu", "lukasz+consent@clinic.health" }, // Latin Extended, comma below, plus addressing
        { "Ngô Bảo", "Châu", "chau@x.vn" },                                // Vietnamese, a one-letter label
        { "Nguye\u0302\u0303n", "Thị", "o'nguyen@ñandú.es" },              // typed with combining marks; an address in other letters
        { "Γιώργος", "Παπαδόπουλος", "giorgos@example.gr" },             // Greek
        { "Дмитрий", "Иванов", "dmitry@example.museum" },                // Cyrillic
        { "محمد", "حداد", "m.haddad@example.travel" },                    // Arabic
    };

    public void Dispose()
    {
        Services.Reset();
        // Delete throws if the folder is missing, so each test has to have put its data under it
        // by now. The harness, a local of the test method, is disposed before this runs.
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Clients))]
    public async Task A_client_registers_under_their_own_name_and_that_name_is_sent_shown_and_printed(string name, string surname, string mail)
    {
        string data = Path.Combine(_root, "data");
        string pictures = Path.Combine(_root, "pictures");
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = 0, DatabasePath = Path.Combine(_root, "consent.db") }, TestContext.Current.CancellationToken);
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: {receiver.ConsentAddress}\n");
        // With the virtual camera off the run has no picture source, which fits the answers given
        // without a photo further down.
        File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        // The first name is expected back in composed form. "Nguye" with two combining marks and
        // "n" is typed as 8 characters and comes back as the 6 of "Nguyễn". The surname and the
        // address are expected exactly as typed.
        string composedName = name.Normalize(System.Text.NormalizationForm.FormC);
        string fullName = composedName + " " + surname;

        using var app = new AppHarness(data, pictures);
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Type("First Name", name);
        app.Type("Surname", surname);
        app.Type("E-mail", mail);
        app.Choose("Box");
        Assert.True(app.IsPressable("Next"), "The form refuses a real client.");
        app.Press("Next");
        // Sending the consent takes some frames; the receiver's store is read only once the app
        // has noted the acceptance.
        app.RunUntil(() => app.Store.GetInt("isUserRegistered") == 1, "the consent record to be accepted");

        StoredConsent record = Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.Equal((composedName, surname, mail), (record.Record.FirstName, record.Record.LastName, record.Record.Identifier));

        Assert.Equal(fullName, app.Visible<InputField>("Client Name").Text);
        Assert.True(app.IsPressable("Next"));
        app.AnswerEveryQuestionWithoutAPhoto();

        Assert.Equal(fullName, app.Visible<Label>("Client").Text);
        app.Press("Next");
        // The same label name is looked up on the page after the summary, so this checks a second
        // screen and does not repeat the check above.
        Assert.Equal(fullName, app.Visible<Label>("Client").Text);
        app.SaveReport();

        var reportLabels = new List<Label>();
        // Inactive labels are left out, so a name held only by a hidden label of the report would
        // not count.
        app.Object("Report").GetComponentsInChildren(reportLabels, includeInactive: false);
        Assert.Contains(reportLabels, l => l.Text == fullName);
        string album = Path.Combine(pictures, "Kestrane");
        string jpeg = Assert.Single(Directory.GetFiles(album, "*.jpg"));
        string pdf = Assert.Single(Directory.GetFiles(album, "*.pdf"));
        Assert.StartsWith("kestrane-assessment-" + fullName + "-", Path.GetFileName(jpeg), StringComparison.Ordinal);
        Assert.Equal(Path.ChangeExtension(jpeg, ".pdf"), pdf);
        string text = PdfTools.Text(pdf);
        // The name is looked for word by word, so the check does not hang on how the extracted
        // text spaces or breaks the line: "Ngô Bảo Châu" needs "Ngô", "Bảo" and "Châu" somewhere
        // in it.
        foreach (string word in fullName.Split(' '))
        {
            Assert.Contains(word, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_name_on_the_report_follows_the_registrations_rule_and_may_be_left_out()
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        Assert.Equal("Welcome", app.CurrentPage);
        SceneObject hint = app.Object("Client Name Hint");

        // A digit or a comma is refused, while an empty or blank name is accepted, since the name
        // is optional here. Refused and accepted values alternate at first, so the hint has to
        // disappear again as well as appear.
        foreach ((string typed, bool accepted) in new[] { ("Anna2", false), ("Łukasz Nguyễn", true), ("Anna, Rossi", false), ("", true), ("  ", true) })
        {
            app.Type("Client Name", typed);
            InputField field = app.Visible<InputField>("Client Name");
            // Typing alone does not leave the field; selecting and deselecting it does, and the
            // hint is read after that.
            field.OnSelect();
            field.OnDeselect();
            // Next and the hint must be opposites: a refused name blocks the way on and shows the
            // hint, an accepted one does neither.
            Assert.Equal((accepted, !accepted), (app.IsPressable("Next"), hint.ActiveSelf));
        }
    }
}
