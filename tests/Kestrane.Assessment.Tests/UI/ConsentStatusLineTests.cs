/*
 * Drives a ConsentStatusLine against a real queue of consent records and checks its panel, its
 * text and the way back to the form. The constructor builds the world, registers the translations
 * and wires the component. The tests put records in the store, let OneTrust try to send them, run
 * frames until its state is Retrying and then read the three objects. That state, the clock and
 * the service locator are shared by the whole process, so the class belongs to the collection that
 * runs one test at a time.
 */
using Kestrane.Assessment.Network;
using Kestrane.Assessment.Tests.Network;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class ConsentStatusLineTests : IDisposable
{
    /// <summary>
    /// The sentences hold no comma, because commas part the columns. {0} takes the number of
    /// records or the folder, and {1} the time of the next attempt.
    /// </summary>
    private const string Table = """
        Key,English [en],Italian [it]
        consent.waiting,Waiting: {0}.,In attesa: {0}.
        consent.waiting.next,Waiting: {0}. Next at {1}.,In attesa: {0}. Prossimo alle {1}.
        consent.refused,Refused.,Rifiutato.
        consent.unsaved.diskFull,Not saved: {0} is full.,Non salvato: {0} è pieno.
        consent.unsaved,Not saved in {0}.,Non salvato in {0}.
        """;

    private readonly NetworkWorld _net;
    private readonly SceneObject _panel;
    private readonly SceneObject _review;
    private readonly Label _text;
    private readonly SceneObject _lineObject;
    private readonly LocalizationService _translations;

    /// <summary>
    /// The translations are registered before the component is added, so they are there when it
    /// first needs a sentence.
    /// </summary>
    public ConsentStatusLineTests()
    {
        // Nothing listens on the port: every attempt fails and is retried.
        _net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = $"http://127.0.0.1:{Ports.Free()}/consent";
            s.oneTrustBodyTemplate = ConsentFixture.Template;
        });
        // The attempts are meant to fail here, so the error they log is announced before the first
        // one is made.
        _net.ExpectError("One Trust Error");
        // The table has no en-GB column; the tests count on the [en] one being used until they
        // switch to Italian.
        _translations = new LocalizationService(_net.World.Store, [LocalizationTable.Parse(new StringReader(Table), "test.csv")], System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
        _translations.Initialize();
        Services.Set(_translations);
        _panel = _net.Runtime.CreateObject("Consent panel");
        _review = _panel.CreateChild("Review");
        _text = _panel.CreateChild("Text").AddComponent<Label>();
        // The component sits on an object of its own, apart from the panel it shows and hides, so
        // a test can switch off the one and still read the other.
        _lineObject = _net.Runtime.CreateObject("Consent line");
        _lineObject.AddComponent<ConsentStatusLine>(c =>
        {
            c._panel = _panel;
            c._review = _review;
            c._text = _text;
            c._waitingTerm = "consent.waiting";
            c._nextAttemptTerm = "consent.waiting.next";
            c._refusedTerm = "consent.refused";
            c._unsavedDiskFullTerm = "consent.unsaved.diskFull";
            c._unsavedTerm = "consent.unsaved";
        });
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void While_the_service_is_away_the_line_counts_the_records_waiting_in_the_language_in_use()
    {
        // Nothing is queued yet, so the panel must be hidden.
        Assert.False(_panel.ActiveSelf);
        Queue("earlier@clinic.it");
        Queue("client@clinic.it", current: true);

        // This stands for a restart: both stored records are taken up and counted, but the mark
        // set by current: true no longer makes one of them this client's.
        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal("Waiting: 2.", _text.Text);
        Assert.False(_review.ActiveSelf); // a restart made the client at the form a new one

        // No frame runs between the switch and the check, so the line has to rewrite itself when
        // the language changes.
        _translations.TrySetLanguage("Italian");
        Assert.Equal("In attesa: 2.", _text.Text);

        OneTrust.EndRunning();
        Assert.False(_panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Retry-After: 600", "Waiting: 1. Next at 20:10.")] // the clock's zone is two hours ahead of UTC
    [InlineData("Retry-After: 2", "Waiting: 1.")]                  // no longer than the usual pause
    [InlineData("X-Pause: none", "Waiting: 1.")]
    public void While_the_service_asks_for_a_longer_pause_the_line_says_at_what_local_time_the_next_attempt_goes(string header, string shown)
    {
        using var peer = new RawHttpPeer($"HTTP/1.1 429 Too Many Requests\n{header}\nContent-Length: 0\n\n");
        // From 18:00 UTC, a pause of 600 seconds ends at 18:10 UTC, which is 20:10 in a zone two
        // hours ahead.
        OneTrust.Clock = new ManualClock(new DateTimeOffset(2027, 1, 3, 18, 0, 0, TimeSpan.Zero), TimeSpan.FromHours(2));
        // The peer must take the place of the dead port before ResumePending, so that the first
        // attempt already gets the 429 answer.
        _net.Settings.oneTrustBaseURL = peer.Url + "consent";
        Queue("earlier@clinic.it");

        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);

        Assert.True(_panel.ActiveSelf);
        Assert.Equal(shown, _text.Text);
        _translations.TrySetLanguage("Italian");
        // The Italian sentence is made from the English one. Where no time is shown the second
        // replacement finds nothing, so "Waiting: 1." becomes "In attesa: 1.".
        Assert.Equal(shown.Replace("Waiting", "In attesa", StringComparison.Ordinal).Replace("Next at", "Prossimo alle", StringComparison.Ordinal), _text.Text);
    }

    [Fact]
    public void The_way_back_to_the_form_shows_only_while_this_client_has_a_record_waiting()
    {
        Queue("earlier@clinic.it");
        OneTrust.ResumePending();
        // The client is put in after ResumePending, so this record belongs to the running session,
        // while the earlier one only adds to the count.
        OneTrust.PutCurrentClient(new PendingConsent("Anna", "Rossi", "client@clinic.it"));
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.Equal("Waiting: 2.", _text.Text);
        Assert.True(_review.ActiveSelf);

        OneTrust.WithdrawCurrentClient();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.Equal("Waiting: 1.", _text.Text);
        Assert.False(_review.ActiveSelf);
    }

    [Fact]
    public void A_hidden_line_does_not_follow_the_state_and_catches_up_when_shown_again()
    {
        // With its object inactive the component must leave the panel alone, even though the state
        // goes on to Retrying.
        _lineObject.SetActive(false);
        Queue("earlier@clinic.it");

        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.False(_panel.ActiveSelf);

        // Activation alone must bring the line up to date, as no frame runs before the checks.
        _lineObject.SetActive(true);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal("Waiting: 1.", _text.Text);
    }

    /// <summary>
    /// The home folder is shortened to ~. The marks U+2066 and U+2069 isolate the path as
    /// left-to-right text, so the sentence around it cannot reorder its parts.
    /// </summary>
    [Theory]
    [InlineData(true, "Not saved: \u2066~/.local/share/app\u2069 is full.", "Non salvato: \u2066~/.local/share/app\u2069 è pieno.")]
    [InlineData(false, "Not saved in \u2066~/.local/share/app\u2069.", "Non salvato in \u2066~/.local/share/app\u2069.")]
    public void While_a_record_is_only_in_memory_the_line_says_it_was_not_saved_and_where_until_a_flush_succeeds(bool diskFull, string english, string italian)
    {
        MemoryKeyValueStore store = _net.World.Store;
        store.FailFlushesWith = new StoreFlushFailure(Path.Combine(Home, ".local", "share", "app"), diskFull, "database or disk is full");
        Queue("client@clinic.it");
        // The failed flush is enough to show the line, before any sending has started.
        store.Flush();
        Assert.Equal((true, english, false), Shown());

        // The failed attempts to send it do not hide that it is not saved.
        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.Equal((true, english, false), Shown());
        _translations.TrySetLanguage("Italian");
        Assert.Equal((true, italian, false), Shown());

        // Once a flush succeeds the record is on disk, and the line goes back to the usual count,
        // still in Italian.
        store.FailFlushesWith = null;
        store.Flush();
        Assert.Equal((true, "In attesa: 1.", false), Shown());
    }

    [Fact]
    public void A_failed_flush_that_leaves_every_record_on_disk_keeps_the_usual_line()
    {
        MemoryKeyValueStore store = _net.World.Store;
        Queue("client@clinic.it");
        // The record is saved before failures are switched on, so the second flush loses only the
        // language setting, and that must not be reported as an unsaved record.
        store.Flush();
        store.FailFlushesWith = new StoreFlushFailure(Path.Combine(Home, "data"), diskFull: true, "database or disk is full");
        store.SetString("Localization.Language", "it");
        store.Flush();

        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.Equal((true, "Waiting: 1.", false), Shown());
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// Reads the three visible facts at once, so a failed comparison shows them all together.
    /// </summary>
    private (bool Panel, string Text, bool Review) Shown() => (_panel.ActiveSelf, _text.Text, _review.ActiveSelf);

    /// <summary>
    /// Writes to the store only: nothing is flushed or sent until a test asks for it. With current
    /// set, the new record's number is also marked as the client at the form.
    /// </summary>
    private void Queue(string mail, bool current = false)
    {
        int number = ConsentQueue.Add(_net.World.Store, new PendingConsent("Anna", "Rossi", mail));
        if (current)
        {
            ConsentQueue.SetCurrentClient(_net.World.Store, number);
        }
    }
}
