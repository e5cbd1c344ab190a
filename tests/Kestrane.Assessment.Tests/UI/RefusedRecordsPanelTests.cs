/*
 * Checks how a RefusedRecordsPanel leads the practitioner through consent records the service has
 * refused. The constructor builds a card with a count and a separate modal, puts two refused
 * records in the queue and only then adds the panel. The main test presses the buttons and reads
 * both the labels and the queue, since each press has to change the two together. A second test
 * covers the choice of the reason's term from the status alone.
 */
using Kestrane.Assessment.Network;
using Kestrane.Assessment.Tests.Network;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class RefusedRecordsPanelTests : IDisposable
{
    /// <summary>
    /// The reasons take the status as {0}, except the unknown one, which has no status to show.
    /// </summary>
    private const string Table = """
        Key,English [en]
        refused,Refused: {0}.
        position,{0} of {1}
        consent.reason.address,Address refused ({0}).
        consent.reason.credentials,Credentials refused ({0}).
        consent.reason.other,Refused ({0}).
        consent.reason.unknown,Refused.
        """;

    private readonly NetworkWorld _net;
    private readonly SceneObject _card;
    private readonly SceneObject _modal;
    private readonly Label _count;
    private readonly Label _position;
    private readonly Label _name;
    private readonly Label _reason;
    private readonly InputField _mail;
    private readonly Button _review;
    private readonly Button _send;
    private readonly Button _drop;

    public RefusedRecordsPanelTests()
    {
        // Nothing listens on the port: a record sent again stays waiting, so the test sees what the panel did to it.
        _net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = $"http://127.0.0.1:{Ports.Free()}/consent";
            s.oneTrustBodyTemplate = ConsentFixture.Template;
        });
        _net.ExpectError("One Trust Error");
        // The en-GB culture has no column of its own, so the texts are expected from [en].
        var translations = new LocalizationService(_net.World.Store, [LocalizationTable.Parse(new StringReader(Table), "test.csv")], System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
        translations.Initialize();
        Services.Set(translations);
        SceneObject page = _net.Runtime.CreateObject("Welcome");
        _card = page.CreateChild("Card");
        _count = _card.CreateChild("Count").AddComponent<Label>();
        _review = _card.CreateChild("Review").AddComponent<Button>();
        _modal = _net.Runtime.CreateObject("Modal");
        _position = _modal.CreateChild("Position").AddComponent<Label>();
        _name = _modal.CreateChild("Name").AddComponent<Label>();
        _reason = _modal.CreateChild("Reason").AddComponent<Label>();
        _mail = _modal.CreateChild("Mail").AddComponent<InputField>(f => f.ContentType = InputContentType.EmailAddress);
        _send = _modal.CreateChild("Send").AddComponent<Button>();
        _drop = _modal.CreateChild("Drop").AddComponent<Button>();
        // The modal starts hidden, so that its being active later proves that the review button
        // opened it.
        _modal.SetActive(false);
        // Added to an empty queue, these records get the numbers 0 and 1, which the test uses
        // later. Their differing statuses give them different reasons.
        Refuse("Anna", 400);
        Refuse("Gianna", 401);
        // The records are refused and taken up before the panel exists, so it must show the count
        // from what it finds and not wait for a change.
        OneTrust.ResumePending();
        page.AddComponent<RefusedRecordsPanel>(p =>
        {
            p._card = _card;
            p._count = _count;
            p._countTerm = "refused";
            p._review = _review;
            p._modal = _modal;
            p._position = _position;
            p._positionTerm = "position";
            p._name = _name;
            p._reason = _reason;
            p._mail = _mail;
            p._send = _send;
            p._drop = _drop;
        });
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void The_practitioner_goes_through_the_refused_records_oldest_first_correcting_or_dropping_each()
    {
        Assert.Equal((true, "Refused: 2."), (_card.ActiveSelf, _count.Text));
        // Opens the modal on the oldest record, at "1 of 2".
        _review.Press();
        Assert.Equal((true, "1 of 2", "Anna", "Address refused (400)."), (_modal.ActiveSelf, _position.Text, _name.Text, _reason.Text));

        _mail.Text = "anna@clinic"; // still no address: nothing is sent
        _send.Press();
        Assert.Equal(("Anna", "anna@clinic"), (_name.Text, _mail.Text));

        // The spaces around the address must be trimmed before it is stored. Record 0 then stays
        // in the queue, no longer refused but waiting, because nothing answers on the port.
        _mail.Text = " anna@clinic.it ";
        _send.Press();
        Assert.Equal(("anna@clinic.it", false), (ConsentQueue.Get(_net.World.Store, 0).Mail, ConsentQueue.IsRefused(_net.World.Store, 0)));
        // The corrected record leaves the list, so the second becomes "1 of 1". The mail field
        // must be empty again and not keep what was typed for the record before.
        Assert.Equal(("1 of 1", "Gianna", "Credentials refused (401).", ""), (_position.Text, _name.Text, _reason.Text, _mail.Text));
        Assert.Equal("Refused: 1.", _count.Text);

        // Dropping removes the record from the queue itself. As it was the last refused one, both
        // the modal and the card close.
        _drop.Press();
        Assert.False(ConsentQueue.Holds(_net.World.Store, 1));
        Assert.Equal((false, false), (_modal.ActiveSelf, _card.ActiveSelf));
    }

    /// <summary>
    /// 400 and 422 point to the address, 401 and 403 to the credentials, and another status such as
    /// 404 gets the general reason. Zero means that no status is known, so its sentence names none.
    /// </summary>
    [Theory]
    [InlineData(400, "consent.reason.address")]
    [InlineData(422, "consent.reason.address")]
    [InlineData(401, "consent.reason.credentials")]
    [InlineData(403, "consent.reason.credentials")]
    [InlineData(404, "consent.reason.other")]
    [InlineData(0, "consent.reason.unknown")] // refused before its status was kept
    public void The_reason_follows_the_status_the_service_answered(int status, string term) =>
        Assert.Equal(term, RefusedRecordsPanel.ReasonTerm(status));

    private void Refuse(string name, int status)
    {
        int number = ConsentQueue.Add(_net.World.Store, new PendingConsent(name, "Rossi", name.ToLowerInvariant() + "@clinic"));
        ConsentQueue.MarkRefused(_net.World.Store, number, status, DateTimeOffset.UtcNow);
    }
}
