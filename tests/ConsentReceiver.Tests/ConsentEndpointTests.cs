/*
 * Posts consent bodies built by ConsentBodies through the fixture's client and checks the answer
 * against what the receiver then holds. Before each test xUnit awaits InitializeAsync, and
 * DisposeAsync after it. Accepted records are read back through the admin listing or, after a
 * restart, from the store itself. The Refusals table feeds a single theory, which expects a
 * status, a reason and an empty store for each row.
 */
using System.Net;
using System.Net.Http.Json;

namespace Kestrane.ConsentReceiver.Tests;

public sealed class ConsentEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so this fixture
    /// is not shared; the exact record counts below rely on a store that starts empty.
    /// </summary>
    private readonly ReceiverFixture _fixture = new();

    public ValueTask InitializeAsync() => _fixture.InitializeAsync();

    public ValueTask DisposeAsync() => _fixture.DisposeAsync();

    [Fact]
    public async Task An_accepted_record_is_stored_and_listed_by_its_identifier()
    {
        using HttpResponseMessage answer = await PostAsync(ConsentBodies.Valid());
        // A second person gives the identifier filter something to leave out: one record with it,
        // two without.
        await PostAsync(ConsentBodies.Valid(mail: "luca.bianchi@example.org", name: "Luca", surname: "Bianchi"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        ConsentReceipt? receipt = await answer.Content.ReadFromJsonAsync<ConsentReceipt>(TestContext.Current.CancellationToken);
        // A missing receipt gives null here, which TryParse turns into false, so it fails the test
        // instead of throwing.
        Assert.True(Guid.TryParse(receipt?.ReceiptId, out _));

        List<StoredConsent> anna = await ListAsync($"records?identifier={Uri.EscapeDataString(ConsentBodies.Mail)}");
        StoredConsent stored = Assert.Single(anna);
        Assert.Equal(receipt, stored.Receipt);
        // The two empty strings are the city and country, which Valid fills with nothing; the last
        // two values are fixed in the template.
        Assert.Equal(
            new ConsentRecord(ConsentBodies.Mail, ConsentBodies.PurposeId, "CONFIRMED", "Anna", "Rossi", "", "", "Kestrane Assessment", "SI"),
            stored.Record);
        Assert.Equal(2, (await ListAsync("records")).Count);
    }

    [Fact]
    public async Task Records_outlive_a_restart_on_the_same_database()
    {
        await PostAsync(ConsentBodies.Valid());
        // The first host is shut down before the second opens the same database, so the record can
        // only come from the file.
        await _fixture.Receiver.DisposeAsync();

        await using ConsentReceiverHost again = await ConsentReceiverHost.StartAsync(
            new ConsentReceiverOptions { Port = 0, DatabasePath = _fixture.DatabasePath }, TestContext.Current.CancellationToken);

        StoredConsent stored = Assert.Single(await again.Store.ListAsync(identifier: null, CancellationToken.None));
        Assert.Equal("Rossi", stored.Record.LastName);
    }

    /// <summary>
    /// Columns: the fault's name, the body, its content type, the expected status and a piece of
    /// the expected reason.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, string> Refusals
    {
        get
        {
            // Most rows break one thing in this body by replacing text. Replace returns the body
            // unchanged when nothing matches, so the patterns must follow the template's spacing,
            // CR LF and tabs; a row that no longer matches posts a valid record and fails on its
            // status.
            string valid = ConsentBodies.Valid();
            // The cut at 40 characters falls inside the identifier's string, one short of the
            // address's end. The doubled backslash leaves a JSON escape in the body, so the
            // control character appears only once the JSON is decoded. The long address has 64 + 1
            // + 186 + 4 = 255 characters.
            return new()
            {
                { "truncated", valid[..40], "application/json", HttpStatusCode.BadRequest, "not valid JSON" },
                { "quotes not converted", valid.Replace('"', '\''), "application/json", HttpStatusCode.BadRequest, "not valid JSON" },
                { "not an object", "[1, 2]", "application/json", HttpStatusCode.BadRequest, "JSON object" },
                { "no identifier", valid.Replace($"\"identifier\": \"{ConsentBodies.Mail}\",", "", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "identifier is missing" },
                { "identifier not a mail", ConsentBodies.Valid(mail: "anna.rossi"), "application/json", HttpStatusCode.BadRequest, "not an e-mail" },
                { "no surname", valid.Replace("\"LastName\": \"Rossi\",", "", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "dsDataElements.LastName" },
                { "empty first name", ConsentBodies.Valid(name: ""), "application/json", HttpStatusCode.BadRequest, "dsDataElements.FirstName" },
                { "identifier with a one-letter top domain", ConsentBodies.Valid(mail: "anna.rossi@example.c"), "application/json", HttpStatusCode.BadRequest, "not an e-mail" },
                { "identifier with a control character", ConsentBodies.Valid(mail: "anna\\u0007rossi@example.com"), "application/json", HttpStatusCode.BadRequest, "not an e-mail" },
                { "identifier longer than a mail path", ConsentBodies.Valid(mail: new string('x', 64) + "@" + new string('y', 186) + ".com"), "application/json", HttpStatusCode.BadRequest, "not an e-mail" },
                { "identifier given twice", valid.Replace("\"identifier\":", "\"identifier\": \"luca.bianchi@example.org\", \"identifier\":", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "not valid JSON" },
                { "property of its own", valid.Replace("\"identifier\":", "\"note\": \"x\", \"identifier\":", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "note is not expected" },
                { "element of its own", valid.Replace("\"FirstName\":", "\"MiddleName\": \"x\", \"FirstName\":", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "dsDataElements.MiddleName" },
                { "two purposes", valid.Replace("\"CONFIRMED\"\r\n\t\t}", $"\"CONFIRMED\"\r\n\t\t}}, {{\"Id\": \"{ConsentBodies.PurposeId}\", \"TransactionType\": \"CONFIRMED\"}}", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "one purpose" },
                { "purpose not a GUID", valid.Replace(ConsentBodies.PurposeId, "purpose-1", StringComparison.Ordinal), "application/json", HttpStatusCode.BadRequest, "purposes[0].Id" },
                { "wrong token", ConsentBodies.Valid(token: "someone-elses-token"), "application/json", HttpStatusCode.Unauthorized, "requestInformation" },
                { "no token", valid.Replace(ConsentReceiverOptions.DevelopmentToken, "", StringComparison.Ordinal), "application/json", HttpStatusCode.Unauthorized, "requestInformation" },
                { "not labelled JSON", valid, "text/plain", HttpStatusCode.UnsupportedMediaType, "application/json" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Faulty_records_are_refused_with_a_reason_and_not_stored(string fault, string body, string contentType, HttpStatusCode status, string reason)
    {
        using HttpResponseMessage answer = await _fixture.PostAsync(body, contentType);

        // Assert.True is used for its message, which names the failing row.
        Assert.True(status == answer.StatusCode, $"{fault}: {answer.StatusCode}");
        ConsentError? error = await answer.Content.ReadFromJsonAsync<ConsentError>(TestContext.Current.CancellationToken);
        Assert.Contains(reason, error?.Error, StringComparison.Ordinal);
        // The reason must not repeat the sender's data; ignoring case covers both the address and
        // the first name.
        Assert.DoesNotContain("anna", error!.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(await ListAsync("records"));
    }

    [Fact]
    public async Task An_oversized_body_is_refused()
    {
        // The ordinal match leaves the "si" in "Rossi" alone. The body stays well-formed JSON, so
        // its size is what gets it refused.
        string huge = ConsentBodies.Valid().Replace("SI", new string('x', 70_000), StringComparison.Ordinal);

        using HttpResponseMessage answer = await PostAsync(huge);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }

    private Task<HttpResponseMessage> PostAsync(string body) => _fixture.PostAsync(body);

    /// <summary>
    /// GetFromJsonAsync throws on an error status, so a failed listing cannot pass for an empty
    /// one.
    /// </summary>
    private async Task<List<StoredConsent>> ListAsync(string pathAndQuery) =>
        (await _fixture.Client.GetFromJsonAsync<List<StoredConsent>>(_fixture.Admin(pathAndQuery)))!;
}
