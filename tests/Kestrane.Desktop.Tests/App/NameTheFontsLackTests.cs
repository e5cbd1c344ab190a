/*
 * Registers clients with Chinese, Japanese and Korean names against a consent receiver running
 * inside the test, then follows each name through to the saved report. The receiver starts first
 * because its address goes into the settings the app is then started with. From there the test
 * drives the form, reads the stored consent record back, answers the questions without a photo and
 * checks the names of the report's files.
 */
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// A name in letters the shipped fonts lack is never refused for it, on any machine (whether or not an installed font
/// can draw it): the form takes it, the consent service gets it as typed, and the report's files are named with it.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class NameTheFontsLackTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-untyped-{Guid.NewGuid():N}");

    public static TheoryData<string, string> Clients => new()
    {
        { "小明", "王" },       // Chinese
        { "健", "佐藤" },       // Japanese kanji
        { "민준", "김" },       // Korean hangul
    };

    public void Dispose()
    {
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Clients))]
    public async Task The_name_is_accepted_sent_as_typed_and_names_the_reports_files(string name, string surname)
    {
        string data = Path.Combine(_root, "data");
        string pictures = Path.Combine(_root, "pictures");
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // receiver runs and is taken from ConsentAddress below.
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = 0, DatabasePath = Path.Combine(_root, "consent.db") }, TestContext.Current.CancellationToken);
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: {receiver.ConsentAddress}\n");
        File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        using var app = new AppHarness(data, pictures);
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Type("First Name", name);
        app.Type("Surname", surname);
        app.Type("E-mail", "client@example.jp");
        app.Choose("Box");
        Assert.True(app.IsPressable("Next"), "The form refuses the name.");
        app.Press("Next");
        // The record is read only after this flag turns 1; asking the receiver's store sooner
        // could find it still empty.
        app.RunUntil(() => app.Store.GetInt("isUserRegistered") == 1, "the consent record to be accepted");

        StoredConsent record = Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.Equal((name, surname), (record.Record.FirstName, record.Record.LastName));
        string fullName = name + " " + surname;
        // The client-name field is already filled from the registration, joined by one space: "小明"
        // and "王" give "小明 王".
        Assert.Equal(fullName, app.Visible<InputField>("Client Name").Text);
        app.AnswerEveryQuestionWithoutAPhoto();

        app.Press("Next");
        app.SaveReport();

        string album = Path.Combine(pictures, "Kestrane");
        string jpeg = Assert.Single(Directory.GetFiles(album, "*.jpg"));
        Assert.StartsWith($"kestrane-assessment-{fullName}-", Path.GetFileName(jpeg), StringComparison.Ordinal);
        // The JPEG can be there before the PDF, so the PDF is waited for, under the same name with
        // only the extension changed.
        app.RunUntil(() => File.Exists(Path.ChangeExtension(jpeg, ".pdf")), "the report's PDF");
    }
}
