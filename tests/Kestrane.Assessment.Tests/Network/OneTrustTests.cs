/*
 * Covers the consent submission from its request body to what the store holds afterwards.
 * ConsentBody and ConsentAddress are tested as plain functions; OneTrust is driven against a real
 * receiver, a redirecting server or bare sockets on this machine. A network test builds a
 * NetworkWorld, puts records and flags in its store, starts sending with new OneTrust() or
 * OneTrust.ResumePending(), and runs frames until a flag, a log line or a request count shows the
 * outcome. Settings and store have to be ready before sending starts. Retries follow frame time,
 * while transfers take real time.
 */
using System.Text.Json;
using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// OneTrust.State, OneTrust.Clock and both managers are static, so these tests share a collection
/// with the others that use them and do not run in parallel with them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class OneTrustTests
{
    /// <summary>
    /// A constant, because the attributes below need it as an argument.
    /// </summary>
    private const string Mail = "anna.rossi@clinic.it";

    [Fact]
    public void The_shipped_template_has_the_real_shape()
    {
        // Exact lengths catch an edit or a cut in the template or its token; a changed line ending
        // would show here as well.
        Assert.Equal(2517, ConsentFixture.Template.Length);
        Assert.Equal(2023, ConsentFixture.Token.Length);
        // Three base64url parts joined by dots, the compact form of a JSON Web Token.
        Assert.Matches("^[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+$", ConsentFixture.Token);
        Assert.Contains("\r\n", ConsentFixture.Template, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Anna", "Rossi", Mail)]
    [InlineData("Nicolò", "De Luca", "n.de-luca@studio.example.org")]
    public void For_validated_input_the_body_is_the_template_filled_in_and_requoted(string name, string surname, string mail)
    {
        // Plain replacement is a fair description for these inputs alone. The last step turns each
        // apostrophe into a double quote, one inside a name included, and a value that looks like
        // a later placeholder would itself be replaced. The hostile values have their own test
        // below.
        string described = ConsentFixture.Template
            .Replace("_name", name, StringComparison.Ordinal)
            .Replace("_surname", surname, StringComparison.Ordinal)
            .Replace("_city", string.Empty, StringComparison.Ordinal)
            .Replace("_country", string.Empty, StringComparison.Ordinal)
            .Replace("_mail", mail, StringComparison.Ordinal)
            .Replace('\'', '"');

        Assert.Equal(described, ConsentBody.Build(ConsentFixture.Template, name, surname, mail));
    }

    [Fact]
    public void A_short_template_is_filled_in_as_well()
    {
        // A template may leave placeholders out: the surname has none here and is simply not sent.
        Assert.Equal("{\"identifier\":\"a@b.it\",\"n\":\"Anna\"}", ConsentBody.Build("{'identifier':'_mail','n':'_name'}", "Anna", "Rossi", "a@b.it"));
    }

    /// <summary>
    /// Plain http passes for the loopback address and fails for a remote host; a relative address
    /// fails because it names no scheme.
    /// </summary>
    [Theory]
    [InlineData("https://consent.example.com/receipts", true)]
    [InlineData("http://127.0.0.1:5178/consent", true)]
    [InlineData("http://consent.example.com/receipts", false)]
    [InlineData("receipts", false)]
    public void Consent_goes_over_https_or_plain_http_to_this_machine_only(string address, bool allowed) =>
        Assert.Equal(allowed, ConsentAddress.IsAllowed(address));

    /// <summary>
    /// Each case breaks naive text replacement: an apostrophe that requoting would change, a value
    /// equal to a later placeholder, and a backslash, a quote or a line break that JSON must
    /// escape.
    /// </summary>
    [Theory]
    [InlineData("Gianna", "D'Arco")]
    [InlineData("_surname", "Rossi")]
    [InlineData("Anna\\", "Ros\"si")]
    [InlineData("Anna\nMaria", "_mail")]
    public void Any_value_yields_valid_json_that_carries_exactly_that_value(string name, string surname)
    {
        string body = ConsentBody.Build(ConsentFixture.Template, name, surname, Mail);

        using JsonDocument json = JsonDocument.Parse(body);
        // Comparing parsed values rather than text proves that the escaping undoes itself exactly,
        // whichever escape form was chosen.
        JsonElement data = json.RootElement.GetProperty("dsDataElements");
        Assert.Equal(name, data.GetProperty("FirstName").GetString());
        Assert.Equal(surname, data.GetProperty("LastName").GetString());
        // The form has no country, so its placeholder becomes an empty string instead of staying
        // in the body.
        Assert.Equal("", data.GetProperty("ContactCountry").GetString());
        Assert.Equal(Mail, json.RootElement.GetProperty("identifier").GetString());
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others. With the empty surname FillStore queues
    /// no record at all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Rossi")] // registered already
    [InlineData(0, 0, "Rossi")] // form not completed
    [InlineData(0, 1, "")]      // no surname
    public async Task Nothing_is_sent_unless_a_completed_form_of_an_unregistered_user_holds_every_value(int registered, int completed, string surname)
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        FillStore(net, surname, registered, completed);
        using var capture = LogCapture.Begin();

        // The constructor itself starts the submission, so the instance need not be kept.
        _ = new OneTrust();
        net.RunTwoRetryPeriodsAndSettle();

        Assert.Empty(await receiver.Store.ListAsync(null, CancellationToken.None));
        // The whole log is compared, so a row passes only if the two flags were read and nothing
        // else was reported, no attempt and no error.
        Assert.Equal([$"[DB] Is User registered {registered}", $"[DB] Is Form Completed{completed}"], capture.Messages);
    }

    [Fact]
    public async Task A_failed_attempt_is_retried_after_two_seconds_until_accepted_then_the_values_are_erased()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        // One fault makes the first request fail with 500; the second is answered normally.
        receiver.Faults.FailNext(1, 500);
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        net.ExpectError("One Trust Error"); // the attempts that fail on purpose
        net.ExpectError("[OneTrust]");
        FillStore(net, "Rossi");
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        int errorFrame = net.RunUntil(() => capture.Messages.Contains("One Trust Error : 500"));
        Assert.Equal(0, net.World.Store.GetInt("isUserRegistered"));
        // RunUntil returns only the frames of its own call, so adding errorFrame gives the count
        // from the start of the submission.
        int successFrame = net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1) + errorFrame;

        // At 0.25 s a frame, the two-second pause needs at least eight frames between the error
        // and the success.
        Assert.True((successFrame - errorFrame) * 0.25f >= 2f, $"retried after {(successFrame - errorFrame) * 0.25f} s of frame time");
        // The filter would also let "[OneTrust]" lines through, so this shows that one failure and
        // one success were all that was reported.
        Assert.Equal(["One Trust Error : 500", "OneTrust Success \n200"], capture.Messages.Where(m => m.Contains("One", StringComparison.Ordinal)));
        // Checked on disk, not just in memory: after delivery no text of the client's is left
        // there.
        Assert.Empty(PersonalValues(net.World.Store));
        Assert.Equal(1, net.World.Store.Flushed["isUserRegistered"]);
        StoredConsent record = Assert.Single(await receiver.Store.ListAsync(Mail, CancellationToken.None));
        Assert.Equal(("Anna", "Rossi", ""), (record.Record.FirstName, record.Record.LastName, record.Record.ContactCity));
        // Neither the name, the address nor the start of the token may reach the log. Forty
        // characters of the token are enough to notice a shortened one.
        Assert.DoesNotContain(capture.Messages, m => m.Contains("Anna", StringComparison.Ordinal) || m.Contains(Mail, StringComparison.Ordinal) || m.Contains(ConsentFixture.Token[..40], StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_port_is_retried_until_the_receiver_comes_up()
    {
        // Nothing listens on this port yet, so each connection is refused until the receiver is
        // started on it below.
        int port = Ports.Free();
        using var net = new NetworkWorld(configure: s => s.oneTrustBaseURL = $"http://127.0.0.1:{port}{ConsentReceiverHost.ConsentPath}");
        net.ExpectError("One Trust Error"); // the attempts that fail on purpose
        net.ExpectError("[OneTrust]");
        net.Settings.oneTrustBodyTemplate = ConsentFixture.Template;
        FillStore(net, "Rossi");
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        // Three refusals show that the attempts go on after the first retry, before the receiver
        // comes up.
        net.RunUntil(() => capture.Messages.Count(m => m == "One Trust Error : connection refused") == 3);
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync(port);
        net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1);

        Assert.Single(await receiver.Store.ListAsync(Mail, CancellationToken.None));
    }

    [Fact]
    public async Task A_slow_answer_is_waited_for_and_sent_once()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        // The delay is real time, while frames go on moving the clock that retries follow. A retry
        // that looked at the clock alone could send the record again before the answer came.
        receiver.Faults.DelayMilliseconds = 1500;
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        FillStore(net, "Rossi");

        _ = new OneTrust();
        net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1);

        Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
    }

    /// <summary>
    /// A remote host over plain http, a scheme other than http even on this machine, and no address
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("http://consent.example.com/receipts")]
    [InlineData("ftp://127.0.0.1/receipts")]
    [InlineData("")]
    public void Personal_data_is_never_sent_in_the_clear_to_another_machine(string address)
    {
        using var net = new NetworkWorld(configure: s => s.oneTrustBaseURL = address);
        net.ExpectError("One Trust Error"); // the attempts that fail on purpose
        net.ExpectError("[OneTrust]");
        net.Settings.oneTrustBodyTemplate = ConsentFixture.Template;
        FillStore(net, "Rossi");
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        // Two frames are enough, because the address is rejected before a transfer starts and
        // there is no answer to wait for.
        net.Runtime.RunFrames(2);

        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[OneTrust] Consent not sent", StringComparison.Ordinal));
        Assert.Contains("One Trust Error : address not allowed", capture.Messages);
        Assert.Equal(0, net.World.Store.GetInt("isUserRegistered"));
        // The error names the cause without repeating what was to be sent.
        Assert.DoesNotContain(capture.Messages, m => m.Contains("Rossi", StringComparison.Ordinal) || m.Contains(Mail, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_is_a_failed_attempt_and_nothing_reaches_the_address_it_names(int status)
    {
        var server = new LocalHttpServer();
        await server.InitializeAsync();
        try
        {
            using var elsewhere = new TcpRecorder();
            // The redirect target is a recorder that counts connections; its address is escaped
            // because it travels inside the query of the first one.
            using var net = new NetworkWorld(configure: s => s.oneTrustBaseURL = $"{server.BaseUrl}/redirect/{status}?to={Uri.EscapeDataString(elsewhere.Address)}");
            FillStore(net, "Rossi");
            net.ExpectError("One Trust Error");
            using var capture = LogCapture.Begin();

            _ = new OneTrust();
            // A second redirect served proves that the first counted as a failed attempt and was
            // retried.
            net.RunUntil(() => server.RedirectsServed >= 2);
            net.RunTwoRetryPeriodsAndSettle();

            // Counting connections rather than requests also catches a client that merely opened a
            // socket to the new address.
            Assert.Equal(0, elsewhere.Connections);
            Assert.Contains($"One Trust Error : {status}", capture.Messages);
            Assert.Equal(0, net.World.Store.GetInt("isUserRegistered"));
            // The record is still held under number 0, ready for the next attempt.
            Assert.Equal("Rossi", ConsentQueue.Get(net.World.Store, 0).Surname);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void An_endpoint_that_never_answers_times_out_and_the_attempts_go_on()
    {
        // Accepts connections and records what arrives but sends no answer, so the time-out alone
        // can end an attempt.
        using var silent = new TcpRecorder();
        using var net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = silent.Address + "consent";
            // Time-outs run in real time, so one second keeps the test short.
            s.defaultRequestTimeout = 1;
        });
        net.ExpectError("One Trust Error"); // the attempts that fail on purpose
        net.ExpectError("[OneTrust]");
        FillStore(net, "Rossi");
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        // A third connection means that two attempts have already ended, hence the two time-out
        // messages expected below.
        net.RunUntil(() => silent.Connections >= 3);

        Assert.True(capture.Messages.Count(m => m == "One Trust Error : no answer within 1 s") >= 2);
        // The state stays Retrying while later attempts are under way; it does not go back to
        // Sending.
        Assert.Equal(ConsentState.Retrying, OneTrust.State);
        Assert.Contains("Anna", silent.Received, StringComparison.Ordinal); // it was the record that went out each time
        // Compared without regard to case, as HTTP header names are.
        Assert.Contains("Accept-Encoding: gzip, deflate, br\r\n", silent.Received, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_acknowledgement_whose_body_never_ends_delivers_the_record_and_the_next_record_follows()
    {
        // The headers are complete but the body goes on for ever, so the status has to decide the
        // delivery. Code that read to the end would hang here or run into the time-out, and then
        // send the record twice.
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nContent-Type: application/json\n\n", endlessBody: true);
        using var net = new NetworkWorld(configure: s => s.oneTrustBaseURL = peer.Url + "consent");
        FillStore(net, "Rossi");
        ConsentQueue.Add(net.World.Store, new PendingConsent("Marco", "Bianchi", "marco.bianchi@clinic.it"));
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        net.RunUntil(() => ConsentQueue.CountHeld(net.World.Store) == 0);

        // One request for each record: neither was repeated, and the first did not block the
        // second.
        Assert.Equal(2, peer.Requests);
        // Set because the first record belongs to the client at the form; the second has no such
        // client.
        Assert.Equal(1, net.World.Store.GetInt("isUserRegistered"));
        Assert.Equal(["OneTrust Success \n200", "OneTrust Success \n200"], capture.Messages.Where(m => m.Contains("One", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refusal_whose_body_never_ends_ends_its_attempt_at_once_and_the_next_attempt_follows()
    {
        using var peer = new RawHttpPeer("HTTP/1.1 503 Service Unavailable\n\n", endlessBody: true);
        using var net = new NetworkWorld(configure: s => s.oneTrustBaseURL = peer.Url + "consent");
        net.ExpectError("One Trust Error"); // the attempts that fail on purpose
        FillStore(net, "Rossi");
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        net.RunUntil(() => peer.Requests >= 3);
        // The peer counts a request before its error is logged, so the third message may still be
        // missing when the wait above ends.
        net.RunUntil(() => capture.Messages.Count(m => m.StartsWith("One Trust Error", StringComparison.Ordinal)) >= 3);

        // Had the body been read, each attempt would have ended at the time-out, or at the body's limit.
        Assert.All(capture.Messages.Where(m => m.StartsWith("One Trust Error", StringComparison.Ordinal)), m => Assert.Equal("One Trust Error : 503", m));
        // A 503 is not final, so the values stay in the queue.
        Assert.Equal("Rossi", ConsentQueue.Get(net.World.Store, 0).Surname);
    }

    /// <summary>
    /// 400, 401 and 404 stop the attempts. 408 and 429 are retried although they are 4xx codes, as
    /// are the 5xx codes here.
    /// </summary>
    [Theory]
    [InlineData(400, true)]
    [InlineData(401, true)]
    [InlineData(404, true)]
    [InlineData(408, false)]
    [InlineData(429, false)]
    [InlineData(500, false)]
    [InlineData(503, false)]
    public async Task A_refusal_that_retrying_cannot_mend_stops_the_attempts_and_is_remembered(int status, bool refusal)
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        // More faults than the test has time to use, so no attempt succeeds and the number left
        // tells how many were made.
        receiver.Faults.FailNext(10, status);
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        net.ExpectError("One Trust Error"); // the attempts that fail on purpose
        net.ExpectError("[OneTrust]");
        FillStore(net, "Rossi");
        var states = new List<ConsentState>();
        // Collects each change in order; the event carries no value, so the state is read inside
        // the handler.
        OneTrust.StateChanged += () => states.Add(OneTrust.State);
        using var capture = LogCapture.Begin();

        _ = new OneTrust();
        // Waits for the first attempt to arrive, then gives a possible retry two full periods to
        // follow.
        net.RunUntil(() => receiver.Faults.Snapshot().FailNext < 10);
        net.RunTwoRetryPeriodsAndSettle();

        // With 9 faults left one attempt was made, with 8 two.
        int attempts = 10 - receiver.Faults.Snapshot().FailNext;
        Assert.Equal(refusal, attempts == 1);
        Assert.True(refusal || attempts >= 2, $"{attempts} attempts");
        // At least two attempts raise just one change to Retrying, so listeners are not told again
        // about a state that has not changed.
        Assert.Equal(refusal ? [ConsentState.Sending, ConsentState.Refused] : [ConsentState.Sending, ConsentState.Retrying], states);
        // A record that was not refused counts as 0 here whether or not its key was written.
        Assert.Equal(refusal ? 1 : 0, net.World.Store.Flushed.GetValueOrDefault("consent.0.refused", 0));
        Assert.Equal(0, net.World.Store.GetInt("isUserRegistered"));
        Assert.Equal(refusal, capture.Messages.Contains("[OneTrust] The consent service refused a record: it is not sent again until its client's form is saved again."));
        Assert.Equal(Mail, ConsentQueue.Get(net.World.Store, 0).Mail); // held until the form is saved again
    }

    [Fact]
    public async Task At_start_up_the_waiting_records_are_sent_oldest_first_and_refused_ones_are_kept_unsent()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        MemoryKeyValueStore store = net.World.Store;
        string[] mails = ["first@clinic.it", "refused@clinic.it", "third@clinic.it"];
        foreach (string mail in mails)
        {
            ConsentQueue.Add(store, new PendingConsent("Anna", "Rossi", mail));
        }

        // Record 1, the middle one, so the sender has to step over it to reach record 2.
        ConsentQueue.MarkRefused(store, 1, 400, DateTimeOffset.UtcNow);
        ConsentQueue.SetCurrentClient(store, 2); // the client at the form when the earlier run ended
        using var capture = LogCapture.Begin();

        OneTrust.ResumePending();
        // Both lines give counts, not names or addresses: one record refused, two waiting.
        Assert.Equal(
            ["[OneTrust] Consent records the service refused are kept, not sent: 1.", "[OneTrust] Consent records of an earlier run are waiting: 2. Sending them."],
            capture.Messages.Where(m => m.StartsWith("[OneTrust]", StringComparison.Ordinal)));
        net.RunUntil(() => ConsentQueue.CountWaiting(store) == 0);
        net.RunTwoRetryPeriodsAndSettle();

        IReadOnlyList<StoredConsent> stored = await receiver.Store.ListAsync(null, CancellationToken.None);
        // The order of arrival is checked too: record 0 before record 2.
        Assert.Equal([mails[0], mails[2]], stored.Select(r => r.Record.Identifier));
        // Names are kept beside the addresses, so the filter on "@" leaves one text for each
        // record still held.
        Assert.Equal([mails[1]], PersonalValues(store).Where(v => v.Contains('@', StringComparison.Ordinal)));

        // A restart opens the form for a new client: the delivered record was not theirs.
        Assert.Equal(0, store.GetInt("isUserRegistered"));
        // The state describes the client at the form, and after a restart there is none, although
        // records were being sent.
        Assert.Equal(ConsentState.None, OneTrust.State);
    }

    /// <summary>
    /// Only a completed, unregistered form yields a record. In each of the four rows the old keys
    /// have to go, taken or not.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, true)]
    [InlineData(0, 1, 1, true)]  // refused: kept, refusal included
    [InlineData(1, 1, 0, false)] // registered already
    [InlineData(0, 0, 0, false)] // form not completed
    public async Task A_record_left_pending_in_the_single_record_keys_joins_the_queue_and_those_keys_go(int registered, int completed, int refused, bool taken)
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        MemoryKeyValueStore store = net.World.Store;
        // Written straight to the store, as the older layout held one record without a number.
        store.SetInt("isUserRegistered", registered);
        store.SetInt("isFormCompleted", completed);
        store.SetInt("isConsentRefused", refused);
        store.SetString("name", "Anna");
        store.SetString("surname", "Rossi");
        store.SetString("email", Mail);

        OneTrust.ResumePending();
        net.RunTwoRetryPeriodsAndSettle();

        Assert.DoesNotContain(store.Flushed.Keys, k => k is "name" or "surname" or "email" or "isConsentRefused");
        // The only row that sends is the one both taken and not refused.
        Assert.Equal(taken && refused == 0 ? 1 : 0, (await receiver.Store.ListAsync(Mail, CancellationToken.None)).Count);
        // Compares two truths: a record is held at the end exactly when it was taken with its
        // refusal. A delivered one has left the queue.
        Assert.Equal(taken && refused == 1, ConsentQueue.CountHeld(store) == 1);
        Assert.Equal(taken && refused == 1, PersonalValues(store).Contains(Mail));
    }

    [Fact]
    public async Task A_refused_record_of_an_earlier_client_is_sent_again_with_a_corrected_address_or_dropped_and_nothing_else_is()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        MemoryKeyValueStore store = net.World.Store;
        int corrected = ConsentQueue.Add(store, new PendingConsent("Anna", "Rossi", "anna@clinic"));
        int dropped = ConsentQueue.Add(store, new PendingConsent("Gianna", "Bianchi", "gianna@clinic"));
        int own = ConsentQueue.Add(store, new PendingConsent("Luca", "Verdi", "luca@clinic"));
        foreach (int number in new[] { corrected, dropped, own })
        {
            ConsentQueue.MarkRefused(store, number, 400, DateTimeOffset.UtcNow);
        }

        OneTrust.ResumePending();
        // No client is at the form yet, so all three refusals count as earlier ones.
        Assert.Equal(3, OneTrust.RefusedEarlier);
        ConsentQueue.SetCurrentClient(store, own); // a client at the form whose own record was refused
        // Once record 2 belongs to the client at the form, it is left out of the list offered for
        // correction.
        Assert.Equal([corrected, dropped], OneTrust.RefusedRecordsOfEarlierClients());

        // A corrected address lifts the refusal, so this record goes out again under its old
        // number.
        OneTrust.CorrectAddress(corrected, "anna@clinic.it");
        OneTrust.Drop(dropped);
        // Add runs first and hands its new number to Drop, which leaves a waiting record alone, so
        // this one is delivered.
        OneTrust.Drop(ConsentQueue.Add(store, new PendingConsent("Marta", "Neri", "marta@clinic.it"))); // not refused: left alone
        OneTrust.CorrectAddress(own + 10, "x@clinic.it"); // not held: nothing
        net.RunUntil(() => !ConsentQueue.Holds(store, corrected));
        net.RunTwoRetryPeriodsAndSettle();

        // The corrected record arrives first, because it kept number 0 while the new one got 3.
        Assert.Equal(["anna@clinic.it", "marta@clinic.it"], (await receiver.Store.ListAsync(null, CancellationToken.None)).Select(r => r.Record.Identifier));
        Assert.Equal(0, OneTrust.RefusedEarlier);
        // The refusal of the client at the form is untouched, neither sent nor dropped.
        Assert.Equal([own], ConsentQueue.Refused(store));
        // The dropped and the delivered records are both gone from disk, while the refused one of
        // the current client may still be there.
        Assert.DoesNotContain(PersonalValues(store), v => v.Contains("Bianchi", StringComparison.Ordinal) || v.Contains("Anna", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_client_who_is_done_leaves_the_form_free_and_their_record_waits_as_any_other()
    {
        int port = Ports.Free();
        using var net = new NetworkWorld(configure: s =>
        {
            s.oneTrustBaseURL = $"http://127.0.0.1:{port}{ConsentReceiverHost.ConsentPath}";
            s.oneTrustBodyTemplate = ConsentFixture.Template;
        });
        net.ExpectError("One Trust Error");
        MemoryKeyValueStore store = net.World.Store;
        FillStore(net, "Rossi");
        _ = new OneTrust();
        // The record has failed at least once, so the client leaves while its submission is still
        // active.
        net.RunUntil(() => OneTrust.State == ConsentState.Retrying);
        Assert.True(OneTrust.CurrentClientPending);

        OneTrust.EndCurrentClient();

        // Read from Flushed without a flush by the test, so EndCurrentClient has to write the
        // reset to disk itself. A crash right after it must not bring the old client back.
        Assert.Equal((0, 0, ConsentQueue.None), ((int)store.Flushed["isUserRegistered"], (int)store.Flushed["isFormCompleted"], (int)store.Flushed[ConsentQueue.CurrentKey]));
        Assert.False(OneTrust.CurrentClientPending);
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync(port);
        // The record lost its client but not its place in the queue, and is delivered as soon as
        // the port answers.
        net.RunUntil(() => ConsentQueue.CountHeld(store) == 0);
        Assert.Single(await receiver.Store.ListAsync(Mail, CancellationToken.None));
        Assert.Equal(0, store.GetInt("isUserRegistered")); // delivered, but not the record of the client at the form
    }

    /// <summary>
    /// With 30 days kept, the cutoff is 4 December 2026: a refusal 31 days ago falls on the 3rd and
    /// is erased, one 29 days ago falls on the 5th and stays.
    /// </summary>
    [Theory]
    [InlineData(30, 31, false)] // refused longer ago than the settings keep it: erased
    [InlineData(30, 29, true)]
    [InlineData(0, 400, true)]  // 0 keeps refused records until the practitioner drops them
    public void A_refused_record_is_erased_at_start_up_once_it_is_older_than_the_settings_keep_it(int keepDays, int refusedDaysAgo, bool kept)
    {
        var today = new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);
        using var net = new NetworkWorld(configure: s => s.refusedRecordDays = keepDays);
        MemoryKeyValueStore store = net.World.Store;
        // The inner Add runs first and its number goes to MarkRefused. Neither call flushes, which
        // the check on Flushed below relies on.
        ConsentQueue.MarkRefused(store, ConsentQueue.Add(store, new PendingConsent("Anna", "Rossi", Mail)), 400, today.AddDays(-refusedDaysAgo));
        // Must come after the world is built, since its constructor sets this clock to the
        // system's.
        OneTrust.Clock = new ManualClock(today);

        OneTrust.ResumePending();

        Assert.Equal((kept ? 1 : 0, kept ? 1 : 0), (ConsentQueue.CountHeld(store), OneTrust.RefusedEarlier));
        Assert.Equal(kept, store.Flushed.Count == 0); // an erasure reaches the disk at once
        // Holds in each row for a different reason: the record was erased, or it was kept in
        // memory and not yet flushed.
        Assert.DoesNotContain(Mail, PersonalValues(store));
    }

    [Theory]
    [InlineData(1, 1)] // registered already
    [InlineData(0, 0)] // form not completed
    public void At_start_up_nothing_happens_and_nothing_is_logged_without_a_waiting_record(int registered, int completed)
    {
        // An allowed address, so the silence comes from the empty queue and not from a rejected
        // address.
        using var net = new NetworkWorld(configure: s => s.oneTrustBaseURL = "https://consent.example.com/receipts");
        net.World.Store.SetInt("isUserRegistered", registered);
        net.World.Store.SetInt("isFormCompleted", completed);
        using var capture = LogCapture.Begin();

        OneTrust.ResumePending();

        // No line at all is allowed, not even the two "[DB]" lines that new OneTrust() logs.
        Assert.Empty(capture.Lines);
        Assert.Equal(ConsentState.None, OneTrust.State);
        Assert.Equal(0, ConsentQueue.CountHeld(net.World.Store));
    }

    [Fact]
    public async Task A_record_the_service_acknowledged_is_never_sent_again()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var net = new NetworkWorld(configure: s => Configure(s, receiver));
        FillStore(net, "Rossi");
        _ = new OneTrust();
        net.RunUntil(() => net.World.Store.GetInt("isUserRegistered") == 1);

        OneTrust.ResumePending(); // as at the next start
        // Both ways of starting a submission are tried after the delivery, and neither may find a
        // record to send.
        _ = new OneTrust();
        net.RunTwoRetryPeriodsAndSettle();

        Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.Equal(0, ConsentQueue.CountHeld(net.World.Store));
    }

    [Fact]
    public void A_submission_needs_a_running_manager_initializer()
    {
        // A bare world without the boot scene of NetworkWorld, so no component starts the
        // managers.
        using var world = new AssessmentWorld();
        ConnectionManager.ResetForTests();
        ManagerInitializer.ResetForTests();
        // The connection settings are supplied by hand, which leaves the manager initializer as
        // the one thing missing.
        ConnectionManager.Initialize(new ConnectionSettings { oneTrustBodyTemplate = ConsentFixture.Template });
        world.Store.SetInt("isFormCompleted", 1);
        // Without a completed form and a waiting record the constructor would have nothing to send
        // and might not reach the check.
        ConsentQueue.Add(world.Store, new PendingConsent("Anna", "Rossi", Mail));

        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => new OneTrust());
            Assert.StartsWith("No manager initializer is running", error.Message, StringComparison.Ordinal);
            // The exception comes before the state changes, so a failed start does not look like a
            // running submission.
            Assert.Equal(ConsentState.None, OneTrust.State);
        }
        finally
        {
            // Undoes the Initialize above even when an assertion fails, because the static
            // settings would reach the next test.
            ConnectionManager.ResetForTests();
        }
    }

    /// <summary>
    /// Meant for the configure callback of NetworkWorld, which runs before the boot scene loads.
    /// </summary>
    private static void Configure(ConnectionSettings settings, ConsentReceiverHost receiver)
    {
        settings.oneTrustBaseURL = receiver.ConsentAddress.ToString();
        settings.oneTrustBodyTemplate = ConsentFixture.Template;
    }

    /// <summary>The store with one record waiting, the form completed: as the form's save leaves it for the client at the form.</summary>
    private static void FillStore(NetworkWorld net, string surname, int registered = 0, int completed = 1)
    {
        // Keeps a template that the test has already set and falls back to the shipped one, so a
        // test that sets only an address still has a body to send.
        net.Settings.oneTrustBodyTemplate = net.Settings.oneTrustBodyTemplate.Length > 0 ? net.Settings.oneTrustBodyTemplate : ConsentFixture.Template;
        MemoryKeyValueStore store = net.World.Store;
        // The queue rejects a record with an empty value by throwing, so an empty surname stands
        // for no record at all.
        if (surname.Length > 0)
        {
            // Add returns the new number, which makes this record the one whose delivery sets
            // "isUserRegistered".
            ConsentQueue.SetCurrentClient(store, ConsentQueue.Add(store, new PendingConsent("Anna", surname, Mail)));
        }

        store.SetInt("isFormCompleted", completed);
        // Zero is left unwritten, since a missing key reads as 0.
        if (registered != 0)
        {
            store.SetInt("isUserRegistered", registered);
        }
    }

    /// <summary>Every non-empty text the store wrote to disk.</summary>
    private static List<string> PersonalValues(MemoryKeyValueStore store) =>
        [.. store.Flushed.Values.OfType<string>().Where(v => v.Length > 0)];
}
