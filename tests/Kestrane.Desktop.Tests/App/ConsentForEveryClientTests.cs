/*
 * Takes clients through registration against a ConsentReceiverHost on a local port, and checks
 * what reaches the receiver, what the app shows meanwhile and what stays on disk. Settings writes
 * the service address before a harness starts, Register fills in the form, and WalkToResults leads
 * to the page where New Client is pressed. The data folder outlives a harness, so disposing one,
 * resetting Services and building another on the same folder acts as a restart. The port is picked
 * once per test, so a receiver started later still listens where the settings point.
 */
using System.Globalization;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Network;
using Kestrane.Assessment.UI;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// A clinic's day: one client after another, each asked for consent, their records waiting in order while the
/// service is away and delivered once it is back, with nothing of a client left in the store afterwards.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ConsentForEveryClientTests : IDisposable
{
    /// <summary>
    /// The order matters, since deliveries are compared with it as a sequence. The last entry has
    /// an accented letter and a typographic apostrophe, so text outside ASCII must survive the
    /// queue and the delivery.
    /// </summary>
    private static readonly (string Name, string Surname, string Mail)[] clients =
        [("Anna", "Rossi", "anna.rossi@clinic.it"), ("Giulia", "Bianchi", "giulia.bianchi@clinic.it"), ("Niccolò", "D’Arco", "niccolo.darco@clinic.it")];

    /// <summary>
    /// This is only a path; creating the settings folder in the constructor creates the root and
    /// the data folder along with it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-clients-{Guid.NewGuid():N}");
    private readonly string _data;
    private readonly string _pictures;
    private readonly int _port = Ports.Free();

    public ConsentForEveryClientTests()
    {
        _data = Path.Combine(_root, "data");
        _pictures = Path.Combine(_root, "pictures");
        Directory.CreateDirectory(Path.Combine(_data, "Settings"));

        // No photo: the walk to the results page does not wait for a camera.
        File.WriteAllText(Path.Combine(_data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
    }

    public void Dispose()
    {
        // Services are static and would otherwise carry over into the next test.
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task Three_clients_registered_while_the_service_is_away_are_delivered_in_order_after_a_restart_and_leave_nothing_behind()
    {
        ErrorWatch.Expect("One Trust Error"); // the attempts while the receiver is down
        // Nothing listens on the port yet, so the delivery attempts fail and the records have to
        // wait in the store.
        Settings();
        using (var app = new AppHarness(_data, _pictures))
        {
            app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
            for (int i = 0; i < clients.Length; i++)
            {
                // Checked for each client in turn: from the second on, it shows that the previous
                // client's entries and ticked box are gone.
                Assert.Equal(("", "", "", false), Form(app));
                Register(app, clients[i]);
                Assert.Equal("Welcome", app.CurrentPage);
                Assert.Equal($"{clients[i].Name} {clients[i].Surname}", app.Visible<InputField>("Client Name").Text);
                // Records add up while the service is away: after the second client i is 1 and the
                // page must say that 2 are waiting.
                int waiting = i + 1;
                app.RunUntil(() => StatusShown(app) == Waiting(waiting), $"the welcome page to count {waiting} records waiting");
                // The last client stays on the welcome page, so the app is closed with that
                // client's record undelivered.
                if (i < clients.Length - 1)
                {
                    WalkToResults(app);
                    app.Press("New Client");
                    app.Press("Drop Assessment"); // no report was saved: the question comes first
                    app.RunUntil(() => app.CurrentPage == "Registration", "the registration form for the next client");
                }
            }

            // Registering alone does not set the flag; it is still 0 because none of the records
            // has been delivered.
            Assert.Equal(0, app.Store.GetInt(Database.UserRegisteredKey));
        }

        Services.Reset();
        // The receiver starts on the port that the settings file already names, and before the
        // app, so the restarted app finds it there.
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = _port, DatabasePath = Path.Combine(_root, "consent.db") }, TestContext.Current.CancellationToken);
        using (var restarted = new AppHarness(_data, _pictures))
        {
            restarted.RunUntil(() => restarted.CurrentPage is not null, "the assessment after the restart");
            // The last client had got as far as the welcome page, yet the restart asks for consent
            // afresh with an empty form.
            Assert.Equal("Registration", restarted.CurrentPage);
            Assert.Equal(("", "", "", false), Form(restarted));
            restarted.RunUntil(() => ConsentQueue.CountHeld(restarted.Store) == 0, "the three records to be delivered");
            // Gives a late reaction to the deliveries time to show, such as a page change or the
            // flag being set, before both are checked.
            restarted.Frames(40);

            // The delivered records were not the new client's: the form still waits for them.
            Assert.Equal(("Registration", 0), (restarted.CurrentPage, restarted.Store.GetInt(Database.UserRegisteredKey)));
        }

        IReadOnlyList<StoredConsent> stored = await receiver.Store.ListAsync(null, CancellationToken.None);
        // Comparing sequences checks the order as well as the content: the records must arrive as
        // the clients registered.
        Assert.Equal(clients.Select(c => (c.Name, c.Surname, c.Mail)), stored.Select(r => (r.Record.FirstName, r.Record.LastName, r.Record.Identifier)));
        // The file is read after the restarted app has been disposed, once the deliveries are
        // done.
        AssertStoreHoldsNothingOf(clients);
    }

    [Theory]
    [InlineData(true, "Registration")]
    [InlineData(false, "Welcome")] // one device owner's consent, recorded once
    public async Task New_client_opens_the_empty_form_unless_the_deployment_records_one_owners_consent(bool everyClient, string opens)
    {
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = _port, DatabasePath = Path.Combine(_root, "consent.db") }, TestContext.Current.CancellationToken);
        Settings(everyClient);
        using (var app = new AppHarness(_data, _pictures))
        {
            app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
            Register(app, clients[0]);
            // With the receiver up, the flag turns to 1 when the record is delivered; with one
            // owner's consent this is what later lets the form be passed over.
            app.RunUntil(() => app.Store.GetInt(Database.UserRegisteredKey) == 1, "the record to be delivered");
            WalkToResults(app);
            app.Press("New Client");
            app.Press("Drop Assessment");
            app.RunUntil(() => app.CurrentPage == opens, $"the {opens} page for the next client");
            // The form's fields can be read only where the registration page is the one that
            // opens.
            if (everyClient)
            {
                Assert.Equal(("", "", "", false), Form(app));
                Assert.False(app.IsPressable("Next"));
            }
        }

        Services.Reset();
        using var restarted = new AppHarness(_data, _pictures);
        restarted.RunUntil(() => restarted.CurrentPage is not null, "the assessment after a restart");
        // A restart must lead to the same page as New Client did, in both kinds of deployment.
        Assert.Equal(opens, restarted.CurrentPage);
        // One client registered, so one record is stored: neither New Client nor the restart sent
        // it a second time.
        Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
    }

    [Theory]
    [InlineData(true)]  // corrected and sent again
    [InlineData(false)] // dropped
    public async Task A_record_the_service_refused_is_corrected_or_dropped_by_the_practitioner_never_shown_to_the_next_client(bool correct)
    {
        (string Name, string Surname, string Mail) refused = clients[0] with { Name = new string('W', EntryRules.MaxNameLength) };
        ErrorWatch.Expect("One Trust Error"); // the refusal on purpose
        ErrorWatch.Expect("[OneTrust]");
        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = _port, DatabasePath = Path.Combine(_root, "consent.db") }, TestContext.Current.CancellationToken);
        // The next request alone is answered with status 400. Later ones are accepted, so the
        // second client's record and the corrected one get through.
        receiver.Faults.FailNext(1, 400);
        Settings();
        using (var app = new AppHarness(_data, _pictures))
        {
            app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
            // The refused client has the longest first name the form takes.
            Register(app, refused);
            // The refusal must have arrived before the walk goes on, or the record would still
            // count as waiting and not as refused.
            app.RunUntil(() => OneTrust.State == ConsentState.Refused, "the refusal");
            Assert.False(app.Object("Refused Records").ActiveInHierarchy); // this client's own: reviewed through the form
            WalkToResults(app);
            app.Press("New Client");
            app.Press("Drop Assessment");
            app.RunUntil(() => app.CurrentPage == "Registration", "the next client's form");
            Assert.Equal(("", "", "", false), Form(app));
            Register(app, clients[1]);
            // CountWaiting leaves refused records out: it reaches 0 here although the first
            // client's record is still kept for review.
            app.RunUntil(() => ConsentQueue.CountWaiting(app.Store) == 0, "the second client's record");

            var translations = Services.Get<LocalizationService>();
            app.Frames(1); // the card's button wires itself before its first frame
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, translations.Translate("consent.refusedRecords"), 1), app.Object("Refused Records").FindDescendant("Text")!.GetComponent<Label>()!.Text);
            app.Press("Review Refused");
            // FullText is compared because the line may show a name of the greatest length cut
            // short. The reason must carry the receiver's status, 400.
            Assert.Equal(
                (refused.Name, string.Format(CultureInfo.InvariantCulture, translations.Translate("consent.reason.address"), 400)),
                (app.Visible<EllipsisFit>("Record").FullText, app.Visible<Label>("Reason").Text));
            Assert.Equal("Corrected E-mail", app.Selected?.Name); // the modal's question, not its close control
            Assert.Empty(TextFit.Problems(app.Object("Refused Record Modal"))); // the name on its one line, the reason under it
            if (correct)
            {
                // Nothing has been typed yet, and without an address the record cannot be sent
                // again.
                Assert.False(app.IsPressable("Send Again"));

                // The longest address there is goes in whole, key by key.
                app.TypeKeys(AppHarness.longestMail);
                Assert.Equal((AppHarness.longestMail, true), (app.Visible<InputField>("Corrected E-mail").Text, app.IsPressable("Send Again")));
                // The long address served to test the field; this one takes its place and is the
                // one the receiver must store.
                app.Type("Corrected E-mail", "anna.rossi@clinic.example.it");
                app.Press("Send Again");
                // CountHeld, unlike CountWaiting, is waited on here because the record must have
                // left the store altogether.
                app.RunUntil(() => ConsentQueue.CountHeld(app.Store) == 0, "the corrected record");
            }
            else
            {
                app.Press("Drop Record");
            }

            // Lets the modal and the card react to the record being gone before they are checked.
            app.Frames(2);
            Assert.False(app.Object("Refused Record Modal").ActiveInHierarchy);
            Assert.False(app.Object("Refused Records").ActiveInHierarchy);
            IReadOnlyList<StoredConsent> stored = await receiver.Store.ListAsync(null, CancellationToken.None);
            // The corrected record comes second, although its client registered first, because it
            // was accepted only after the second client's. If it was dropped, the second client's
            // is the only one.
            Assert.Equal(correct ? ["giulia.bianchi@clinic.it", "anna.rossi@clinic.example.it"] : ["giulia.bianchi@clinic.it"], stored.Select(r => r.Record.Identifier));
        }

        AssertStoreHoldsNothingOf([refused]);
    }

    /// <summary>
    /// Writes the whole file anew, so it must be called before the harness is built. The flag is
    /// spelled out because a C# bool would print as True, with a capital.
    /// </summary>
    private void Settings(bool everyClient = true) =>
        File.WriteAllText(
            Path.Combine(_data, "Settings", "ConnectionSettings.yaml"),
            $"oneTrustBaseURL: http://127.0.0.1:{_port}{ConsentReceiverHost.ConsentPath}\nconsentForEveryClient: {(everyClient ? "true" : "false")}\n");

    /// <summary>
    /// Expects the registration page to be open. It returns right after the press without waiting
    /// for delivery, so a test that needs the record delivered or refused waits for that itself.
    /// </summary>
    private static void Register(AppHarness app, (string Name, string Surname, string Mail) client)
    {
        app.Type("First Name", client.Name);
        app.Type("Surname", client.Surname);
        app.Type("E-mail", client.Mail);
        app.Choose("Box");
        app.Press("Next");
    }

    /// <summary>
    /// An untouched form reads as three empty strings and false, which is what the tests compare
    /// with.
    /// </summary>
    private static (string, string, string, bool) Form(AppHarness app) =>
        (app.Visible<InputField>("First Name").Text, app.Visible<InputField>("Surname").Text, app.Visible<InputField>("E-mail").Text, app.Visible<Toggle>("Box").IsOn);

    /// <summary>From the welcome page to the results: the first answer everywhere, no photo.</summary>
    private static void WalkToResults(AppHarness app)
    {
        // The camera is switched off in the settings written by the constructor, so there is no
        // photo to wait for.
        app.AnswerEveryQuestionWithoutAPhoto();
        app.Press("Next");
        Assert.Equal("Results", app.CurrentPage);
    }

    /// <summary>The text the welcome page's consent status shows, or null while it is hidden.</summary>
    private static string? StatusShown(AppHarness app)
    {
        // There must be exactly one status line; a second one left over from an earlier page would
        // fail here.
        ConsentStatusLine status = Assert.Single(app.Runtime.FindAll<ConsentStatusLine>());
        return status._panel!.ActiveInHierarchy ? status._text!.Text : null;
    }

    /// <summary>
    /// Built from the app's own translation, so the check does not depend on the language in use.
    /// The localization service must be registered, so a harness has to be running.
    /// </summary>
    private static string Waiting(int count) =>
        string.Format(CultureInfo.InvariantCulture, Services.Get<LocalizationService>().Translate("consent.waiting"), count);

    /// <summary>The store file, as a reader of the disk sees it, holds none of these clients' values.</summary>
    private void AssertStoreHoldsNothingOf((string Name, string Surname, string Mail)[] gone)
    {
        // The raw bytes are searched, not the store's keys, so text left in the file after its
        // record was deleted is found as well.
        string file = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(_data, "store.db")));
        foreach ((string name, string surname, string mail) in gone)
        {
            Assert.DoesNotContain(surname, file, StringComparison.Ordinal);
            Assert.DoesNotContain(mail, file, StringComparison.Ordinal);
        }
    }
}
