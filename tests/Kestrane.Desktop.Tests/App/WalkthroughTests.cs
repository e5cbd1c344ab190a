/*
 * Drives the desktop app through AppHarness by key presses, typing and button presses, and checks
 * the pages, the saved files and the consent records a local receiver stored. A test first writes
 * settings under its own temporary folder, then starts the harness on that folder, because the app
 * is configured through those files. Starting a second harness on the same folders, after
 * Services.Reset, plays the part of a relaunch: what is still known then has come from disk.
 * Services and Database are static and shared by the whole process, so the tests belong to one
 * collection, which xUnit does not run in parallel within itself.
 */
using System.Runtime.Versioning;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>A newcomer's first run end to end: registration against the consent receiver, the assessment, the report.</summary>
[Collection(AppCollection.Name)]
public sealed class WalkthroughTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each language or flag its
    /// own folder. The field only names the folder; a test has to create something below it, since
    /// the delete in Dispose throws when the folder is missing.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-walkthrough-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The static services would otherwise outlive this instance and be found by the next test.
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The first value is the name the language is chosen and stored by, the second the name the
    /// Language button must then show. The platform attribute is there for the analyzer, because
    /// File.GetUnixFileMode does not exist for Windows.
    /// </summary>
    [Theory]
    [InlineData("English", "English")]
    [InlineData("Italian", "Italiano")]
    [InlineData("German", "Deutsch")]
    [InlineData("French", "Français")]
    [InlineData("Spanish", "Español")]
    [InlineData("Arabic", "العربية")]
    [UnsupportedOSPlatform("windows")]
    public async Task A_first_run_registers_walks_the_assessment_in_a_language_saves_the_report_and_the_next_client_is_asked_for_consent(string language, string ownName)
    {
        string data = Path.Combine(_root, "data");
        string pictures = Path.Combine(_root, "pictures");
        // Port 0 lets the system pick a free port, so the address can go into the settings only
        // after the start. Declared ahead of both harnesses, the receiver is disposed after them
        // and stays reachable for the relaunch too.
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = 0, DatabasePath = Path.Combine(_root, "consent.db") }, TestContext.Current.CancellationToken);
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: {receiver.ConsentAddress}\n");

        // Begun before the app starts, so that messages logged while it loads are caught as well.
        using var capture = Kestrane.Engine.Logging.LogCapture.Begin();
        using (var app = new AppHarness(data, pictures))
        {
            app.RunUntil(() => app.CurrentPage == "Registration", "the registration page after the landing screen");
            app.AssertFocusOnFirstControl();
            app.Type("First Name", "Anna");

            // The privacy notice keeps the keyboard: typing and Tab stay in it, Escape closes it.
            SceneObject notice = app.Object("Privacy Notice");
            // Opened directly here, with First Name already filled in; opening it through its link
            // is tried further down.
            notice.SetActive(true);
            app.TypeKeys("zz");
            app.Keys(KeyCode.Tab, KeyCode.Tab, KeyCode.Backspace);
            Assert.True(app.Selected is not null && IsUnder(app.Selected, notice), $"The keyboard is on '{app.Selected?.Name}'.");
            app.Keys(KeyCode.Escape);
            Assert.False(notice.ActiveSelf);
            // Keys that leaked through the notice would show here: the letters would make it
            // \"Annazz\", a lone Backspace \"Ann\".
            Assert.Equal("Anna", app.Visible<InputField>("First Name").Text);
            app.Type("Surname", "Rossi");
            app.Type("E-mail", "anna.rossi@clinic.it");
            // All three fields are filled by now, so the unticked box is what still holds Next
            // back.
            Assert.False(app.IsPressable("Next"));
            app.Choose("Box");

            // The notice's link is reached by the keyboard too: after the fields and the check box comes its label.
            app.Keys(KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Enter);
            // Escape had closed the notice and nothing else reopened it, so an active notice
            // proves that Enter landed on the link.
            Assert.True(notice.ActiveSelf);
            app.Keys(KeyCode.Escape);
            app.Press("Next");
            app.AssertFocusOnFirstControl();
            Assert.Equal("Welcome", app.CurrentPage);
            // The welcome page is checked before this wait: the record is delivered while frames
            // run, and the flag turns 1 once it is accepted.
            app.RunUntil(() => app.Store.GetInt("isUserRegistered") == 1, "the consent record to be accepted");
            // Asks the receiver's own store, not the app, and fails on a missing record as well as
            // on a duplicate.
            StoredConsent record = Assert.Single(await receiver.Store.ListAsync("anna.rossi@clinic.it", CancellationToken.None));
            Assert.Equal(("Anna", "Rossi"), (record.Record.FirstName, record.Record.LastName));
            Assert.Equal(0, Kestrane.Assessment.Network.ConsentQueue.CountHeld(app.Store));
            // The field starts out with the registered first name and surname joined by a space.
            Assert.Equal("Anna Rossi", app.Visible<InputField>("Client Name").Text);

            if (language == "English")
            {
                // English is already in use: switch away first, so choosing it changes something.
                app.Press("Language");
                app.Choose("Italian");
                app.Frames(2);
            }

            app.Press("Language");
            app.Choose(language);
            app.Frames(2);
            Kestrane.Engine.Core.SceneObject languageButton = app.Visible<Button>("Language").SceneObject;
            Assert.Equal(ownName, languageButton.FindDescendant("Label")!.GetComponent<Label>()!.Text);
            var localization = Services.Get<Kestrane.Engine.Localization.LocalizationService>();
            Assert.Equal(language, localization.CurrentLanguage!.Name);
            // The expected caption is looked up rather than written out, so one assertion serves
            // all six languages. The lookup itself must succeed, or there would be no real text to
            // compare with.
            Assert.True(localization.TryGetText("welcome.start", localization.CurrentLanguage.Code, out string start));
            Assert.Equal(start, app.Visible<Button>("Next").SceneObject.FindDescendant("Label")!.GetComponent<Label>()!.Text);
            // Remembered before the modal opens: once Escape closes it, the keyboard must be back
            // on this very object, not merely on one with the same name.
            SceneObject? before = app.Selected;
            app.Press("Language");
            app.Frames(1);
            Assert.True(IsUnder(app.Selected!, app.Object("Language Modal")), $"The keyboard is on '{app.Selected?.Name}'.");
            app.Keys(KeyCode.Escape);
            Assert.False(app.Object("Language Modal").ActiveInHierarchy);
            Assert.Same(before, app.Selected);

            // The field still holds \"Anna Rossi\"; the summary later expects \"Giulia\" alone, so
            // the typed name has to replace the old one.
            app.Type("Client Name", "Giulia");
            app.Press("Next");
            app.AssertFocusOnFirstControl();
            Assert.Equal("Profile", app.CurrentPage);
            // Four questions, one answer and one Next each; the fourth Next must lead to the
            // camera page.
            foreach (string answer in new[] { "Answer 2", "Answer 3", "Answer 1", "Answer 4" })
            {
                app.Choose(answer);
                app.Press("Next");
            app.AssertFocusOnFirstControl();
            }

            Assert.Equal("Camera", app.CurrentPage);
            // No camera settings were written, so the virtual camera is in use. Shot can be
            // pressed only once it has delivered a picture.
            app.RunUntil(() => app.IsPressable("Shot"), "the virtual camera's first frame");
            app.Press("Shot");
            // Both conditions are needed: the frame being stored does not yet mean that the review
            // with its Next button is on screen.
            app.RunUntil(() => Kestrane.Assessment.Data.Database.photoFrame is not null && app.Visible<Button>("Next") is not null, "the photo to be taken");
            app.Frames(1); // the review's buttons wire themselves before their first frame
            app.AssertFocusOnFirstControl();
            app.Press("Next");
            app.AssertFocusOnFirstControl();

            Assert.Equal("Ageing", app.CurrentPage);
            app.Choose("Answer 1");     // bone: none
            app.Press("Next");
            app.AssertFocusOnFirstControl();
            app.Choose("Answer 2");     // tissue: early
            app.Press("Next");
            app.AssertFocusOnFirstControl();
            app.Choose("Area 4");       // fat areas: cheek
            app.Press("Next");
            app.AssertFocusOnFirstControl();
            app.Choose("Answer 3");     // dermal: static wrinkles
            app.Press("Next");
            app.AssertFocusOnFirstControl();
            app.Choose("Area 1");       // wrinkle areas: crow's feet and nasolabial folds
            // A second area before Next: the question takes several choices, and the summary must
            // list both.
            app.Choose("Area 5");
            app.Press("Next");
            app.AssertFocusOnFirstControl();

            Assert.Equal("Summary", app.CurrentPage);
            Assert.Equal("Giulia", app.Visible<Label>("Client").Text);
            // Areas 1 and 5 give two names joined by a no-break space, a middle dot and a plain
            // space. The dot thus stays with the name before it, and a line can break only after
            // it.
            Assert.Equal(string.Join("\u00A0· ", localization.Translate("area.crowsFeet"), localization.Translate("area.nasolabial")), app.Object("Summary").FindDescendant("Wrinkle Areas")!.GetComponent<Label>()!.Text);
            Assert.NotNull(Kestrane.Assessment.Data.Database.photoFull);
            Assert.False(app.Object("Summary").FindDescendant("No Photo")!.ActiveInHierarchy);
            // Compared by reference, so the summary has to show the captured texture itself and
            // not some other picture.
            Assert.Contains(app.Runtime.FindAll<RawImage>(), r => r.SceneObject.Name == "Framed Photo" && ReferenceEquals(r.Texture, Kestrane.Assessment.Data.Database.photoFrame));
            app.Press("Next");
            app.AssertFocusOnFirstControl();

            Assert.Equal("Results", app.CurrentPage);
            Assert.True(app.Runtime.FindWithTag("MainCamera") is not null);
            // FindAll searches the whole running app, so the grandparent's name limits the match
            // to the images of the Results page.
            Assert.Contains(app.Runtime.FindAll<Image>(), i => i.SceneObject.Name == "Treatment SR" && i.SceneObject.Parent!.Parent!.Name == "Results");
            Assert.DoesNotContain(app.Runtime.FindAll<Image>(), i => i.SceneObject.Name == "Other Treatments" && i.SceneObject.Parent!.Parent!.Name == "Results");
            app.SaveReport();
            string report = Path.GetFileName(Directory.GetFiles(Path.Combine(pictures, "Kestrane"), "*.jpg")[0]);
            Assert.StartsWith("kestrane-assessment-Giulia-", report, StringComparison.Ordinal);

            // The client's name, photo and answers: for the account that saved them alone.
            const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            string album = Path.Combine(pictures, "Kestrane");
            // A folder needs the execute bit to be entered, so it has the files' read and write
            // plus that one.
            Assert.Equal(OwnerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(album));
            // The sorted list is compared as a whole: a missing file, an extra one or a wider mode
            // fails.
            Assert.Equal(
                [(".jpg", OwnerOnly), (".pdf", OwnerOnly)],
                Directory.GetFiles(album).Order(StringComparer.Ordinal).Select(f => (Path.GetExtension(f), File.GetUnixFileMode(f))));

            app.Press("New Client");
            app.RunUntil(() => app.CurrentPage == "Registration", "the next client's registration");
            Assert.Equal(string.Empty, Kestrane.Assessment.Data.Database.userName);
            Assert.Equal(string.Empty, app.Visible<InputField>("Surname").Text);
        }

        // Checked after the harness has closed, so messages from its shutdown count too.
        Assert.DoesNotContain(capture.Messages, m => m.StartsWith("[Localization]", StringComparison.Ordinal));
        // Clears the first run's services, so that the language found below must have been read
        // back from the data folder.
        Services.Reset();
        using var relaunch = new AppHarness(data, pictures);
        relaunch.RunUntil(() => relaunch.CurrentPage is not null, "the assessment after a relaunch");
        Assert.Equal("Registration", relaunch.CurrentPage);
        Assert.Equal(language, Services.Get<Kestrane.Engine.Localization.LocalizationService>().CurrentLanguage!.Name);
    }

    [Fact]
    public void Without_a_camera_the_assessment_goes_on_and_the_summary_and_the_report_show_no_photo()
    {
        string data = Path.Combine(_root, "data");
        string pictures = Path.Combine(_root, "pictures");
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        // Turns the virtual camera off before the app starts, which leaves it with no source of
        // pictures.
        File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        using var app = new AppHarness(data, pictures);
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.Type("Client Name", "Giulia");
        app.Press("Next");
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Answer 1", "Answer 1" })
        {
            app.Choose(answer);
            app.Press("Next");
        }

        Assert.Equal("Camera", app.CurrentPage);
        app.Frames(2);
        // Only a button active in the hierarchy counts; a hidden Shot button is allowed.
        Assert.False(app.Runtime.FindAll<Button>().Exists(b => b.SceneObject.Name == "Shot" && b.SceneObject.ActiveInHierarchy));
        app.Press("Continue Without Photo");
        Assert.Equal("Ageing", app.CurrentPage);
        // Same order of questions as in the full walk: bone, tissue, fat areas, dermal, wrinkle
        // areas. The third and fifth offer areas instead of answers.
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Area 1", "Answer 1", "Area 1" })
        {
            app.Choose(answer);
            app.Press("Next");
        }

        Assert.Equal("Summary", app.CurrentPage);
        Assert.Null(Kestrane.Assessment.Data.Database.photoFrame);
        Assert.True(app.Object("Summary").FindDescendant("No Photo")!.ActiveInHierarchy);
        app.Press("Next");
        app.SaveReport();
        Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Kestrane"), "*.jpg"));
        SceneObject report = app.Object("Report");
        // ActiveSelf reads the object's own switch, so the check holds even while a parent of the
        // report is inactive.
        Assert.True(report.FindDescendant("No Photo")!.ActiveSelf);
    }

    [Fact]
    public async Task A_receiver_that_is_down_for_the_first_seconds_still_gets_the_record_once()
    {
        ErrorWatch.Expect("One Trust Error"); // the attempts while the receiver is down
        string data = Path.Combine(_root, "data");
        // Picked before anything listens on it, so the settings can already name the port the
        // receiver takes later.
        int port = Ports.Free();
        string address = $"http://127.0.0.1:{port}{ConsentReceiverHost.ConsentPath}";
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: {address}\n");
        using var app = new AppHarness(data, Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();

        app.Frames(50); // five seconds of frame time: two or three refused attempts
        Assert.Equal(0, app.Store.GetInt("isUserRegistered"));
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = port, DatabasePath = Path.Combine(_root, "late.db") }, TestContext.Current.CancellationToken);
        app.RunUntil(() => app.Store.GetInt("isUserRegistered") == 1, "the record after the receiver came up");
        // At a tenth of a second a frame, four more seconds in which a repeated sending would
        // arrive and break the single-record check.
        app.Frames(40);

        Assert.Single(await receiver.Store.ListAsync("anna.rossi@clinic.it", CancellationToken.None));
    }

    /// <summary>
    /// In both cases the first start finds no receiver; the flag only decides whether one is
    /// listening before the second start.
    /// </summary>
    [Theory]
    [InlineData(false)] // the receiver comes up once the form shows
    [InlineData(true)]  // up from the start
    public async Task A_record_left_pending_by_a_quit_is_sent_once_at_the_next_start_which_opens_the_form_empty(bool receiverUpAtStart)
    {
        ErrorWatch.Expect("One Trust Error"); // the attempts while the receiver is down
        string data = Path.Combine(_root, "data");
        string pictures = Path.Combine(_root, "pictures");
        int port = Ports.Free();
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: http://127.0.0.1:{port}{ConsentReceiverHost.ConsentPath}\n");
        using (var first = new AppHarness(data, pictures))
        {
            first.RunUntil(() => first.CurrentPage == "Registration", "the registration page");
            // The accented letter and the curly apostrophe must survive being stored, reloaded and
            // sent, as the last assertion checks.
            first.Type("First Name", "Niccolò");
            first.Type("Surname", "D’Arco");
            first.Type("E-mail", "niccolo.darco@clinic.it");
            first.Choose("Box");

            // Continued with the keyboard, so continue has it as its page goes.
            Assert.True(first.TabTo("Next"));
            first.Keys(KeyCode.Enter);
            first.RunUntil(() => StatusShown(first) is not null, "the welcome page to say the record waits");
            first.Frames(1); // the card's button wires itself before its first frame
            first.Press("Review Registration");
            // Within the same run the pending entries can be reviewed, so the surname is still
            // there; after a restart the form must be empty.
            Assert.Equal(("Registration", "D’Arco"), (first.CurrentPage, first.Visible<InputField>("Surname").Text));
            first.Frames(2);
            Assert.Equal(["First Name"], first.FocusShownOn()); // continue does not bring its focus ring back
            first.Press("Next");
            first.RunUntil(() => StatusShown(first) is not null, "the welcome page to say the record waits again");
        }

        Services.Reset();
        var receiverOptions = new ConsentReceiverOptions { Port = port, DatabasePath = Path.Combine(_root, "consent.db") };
        // Null when the receiver is to come up late; it is then started inside the second run,
        // once the form has been checked.
        ConsentReceiverHost? receiver = receiverUpAtStart ? await ConsentReceiverHost.StartAsync(receiverOptions, TestContext.Current.CancellationToken) : null;
        using (var second = new AppHarness(data, pictures))
        {
            second.RunUntil(() => second.CurrentPage is not null, "the assessment of the second start");
            Assert.Equal(("Registration", ""), (second.CurrentPage, second.Visible<InputField>("Surname").Text));
            receiver ??= await ConsentReceiverHost.StartAsync(receiverOptions, TestContext.Current.CancellationToken);
            // The queue lives in the data folder's store, so the record held at the quit is
            // counted here until it is delivered.
            second.RunUntil(() => Kestrane.Assessment.Network.ConsentQueue.CountHeld(second.Store) == 0, "the pending record to be delivered");
            second.Frames(40);
            // Checked again after delivery, which must neither fill the form nor move the user off
            // the page.
            Assert.Equal(("Registration", ""), (second.CurrentPage, second.Visible<InputField>("Surname").Text));
        }

        await using (receiver)
        {
            // Next was used twice in the first run, yet a single record may arrive.
            StoredConsent record = Assert.Single(await receiver!.Store.ListAsync(null, CancellationToken.None));
            Assert.Equal(("Niccolò", "D’Arco"), (record.Record.FirstName, record.Record.LastName));
        }
    }

    /// <summary>The text the welcome page's consent status shows, or null while it is hidden.</summary>
    private static string? StatusShown(AppHarness app)
    {
        // Fails unless exactly one status line is found, so callers never read an arbitrary one.
        Kestrane.Assessment.UI.ConsentStatusLine status = Assert.Single(app.Runtime.FindAll<Kestrane.Assessment.UI.ConsentStatusLine>());
        // Judged in the hierarchy, so a panel on a hidden page gives null too, which RunUntil's
        // callers take as not shown yet.
        return status._panel!.ActiveInHierarchy ? status._text!.Text : null;
    }

    /// <summary>
    /// Climbs the parents from the node until it meets the root by reference. The root counts as
    /// under itself; running out of parents gives false.
    /// </summary>
    private static bool IsUnder(SceneObject node, SceneObject root)
    {
        for (SceneObject? at = node; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }

}
