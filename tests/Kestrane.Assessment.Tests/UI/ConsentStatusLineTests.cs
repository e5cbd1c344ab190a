using Kestrane.Assessment.Network;
using Kestrane.Assessment.Tests.Network;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class ConsentStatusLineTests : IDisposable
{
    private const string Table = """
        Key,English [en],Italian [it]
        consent.waiting,Waiting: {0}.,In attesa: {0}.
        consent.waiting.next,Waiting: {0}. Next at {1}.,In attesa: {0}. Prossimo alle {1}.
        consent.refused,Refused.,Rifiutato.
        """;

    private readonly NetworkWorld _net;
    private readonly SceneObject _panel;
    private readonly SceneObject _review;
    private readonly Label _text;
    private readonly SceneObject _lineObject;
    private readonly LocalizationService _translations;

    public ConsentStatusLineTests()
    {
        // Nothing listens on the port: every attempt fails and is retried.
        _net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = $"http://127.0.0.1:{Ports.Free()}/consent";
            s.oneTrustBodyTemplate = ConsentFixture.Template;
        });
        _net.ExpectError("One Trust Error");
        _translations = new LocalizationService(_net.World.Store, [LocalizationTable.Parse(new StringReader(Table), "test.csv")], System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
        _translations.Initialize();
        Services.Set(_translations);
        _panel = _net.Runtime.CreateObject("Consent panel");
        _review = _panel.CreateChild("Review");
        _text = _panel.CreateChild("Text").AddComponent<Label>();
        _lineObject = _net.Runtime.CreateObject("Consent line");
        _lineObject.AddComponent<ConsentStatusLine>(c =>
        {
            c._panel = _panel;
            c._review = _review;
            c._text = _text;
            c._waitingTerm = "consent.waiting";
            c._nextAttemptTerm = "consent.waiting.next";
            c._refusedTerm = "consent.refused";
        });
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void While_the_service_is_away_the_line_counts_the_records_waiting_in_the_language_in_use()
    {
        Assert.False(_panel.ActiveSelf);
        Queue("earlier@clinic.it");
        Queue("client@clinic.it", current: true);

        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal("Waiting: 2.", _text.Text);
        Assert.False(_review.ActiveSelf); // a restart made the client at the form a new one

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
        OneTrust.Clock = new ManualClock(new DateTimeOffset(2027, 1, 3, 18, 0, 0, TimeSpan.Zero), TimeSpan.FromHours(2));
        _net.Settings.oneTrustBaseURL = peer.Url + "consent";
        Queue("earlier@clinic.it");

        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);

        Assert.True(_panel.ActiveSelf);
        Assert.Equal(shown, _text.Text);
        _translations.TrySetLanguage("Italian");
        Assert.Equal(shown.Replace("Waiting", "In attesa", StringComparison.Ordinal).Replace("Next at", "Prossimo alle", StringComparison.Ordinal), _text.Text);
    }

    [Fact]
    public void The_way_back_to_the_form_shows_only_while_this_client_has_a_record_waiting()
    {
        Queue("earlier@clinic.it");
        OneTrust.ResumePending();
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
        _lineObject.SetActive(false);
        Queue("earlier@clinic.it");

        OneTrust.ResumePending();
        _net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.False(_panel.ActiveSelf);

        _lineObject.SetActive(true);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal("Waiting: 1.", _text.Text);
    }

    private void Queue(string mail, bool current = false)
    {
        int number = ConsentQueue.Add(_net.World.Store, new PendingConsent("Anna", "Rossi", mail));
        if (current)
        {
            ConsentQueue.SetCurrentClient(_net.World.Store, number);
        }
    }
}
