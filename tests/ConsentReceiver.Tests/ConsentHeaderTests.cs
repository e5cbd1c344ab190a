/*
 * Checks how the receiver judges the Accept, Accept-Encoding and Connection headers of a consent
 * record. Each row changes one header through ConsentBodies.Request and leaves the body and the
 * other headers valid, so that header alone decides the answer. One theory expects a refusal and
 * an empty store, the other expects different spellings of the same meaning to pass.
 */
using System.Net;
using System.Net.Http.Json;

namespace Kestrane.ConsentReceiver.Tests;

/// <summary>A valid record with one of the app's headers missing or changed. The fixture's client adds no headers of its own.</summary>
public sealed class ConsentHeaderTests : IAsyncLifetime
{
    private readonly ReceiverFixture _fixture = new();

    public ValueTask InitializeAsync() => _fixture.InitializeAsync();

    public ValueTask DisposeAsync() => _fixture.DisposeAsync();

    /// <summary>
    /// A null value leaves the header out. A weight of q=0 means "not acceptable", so it counts as
    /// a refusal of that type or coding, and without commas "gzip deflate br" is no list of three
    /// codings. "Accept must" is longer than the header's name because "Accept" alone would also
    /// match a reason about Accept-Encoding.
    /// </summary>
    public static TheoryData<string, string?, string> Refused => new()
    {
        { "Accept", null, "Accept must" },
        { "Accept", "application/json", "Accept must" },
        { "Accept", "*/*;q=0", "Accept must" },
        { "Accept-Encoding", null, "Accept-Encoding" },
        { "Accept-Encoding", "deflate, gzip", "Accept-Encoding" },
        { "Accept-Encoding", "gzip, deflate, br;q=0", "Accept-Encoding" },
        { "Accept-Encoding", "gzip deflate br", "Accept-Encoding" },
        { "Connection", null, "Connection" },
        { "Connection", "close", "Connection" },
        { "Connection", "keep-alive, close", "Connection" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Records_without_the_apps_headers_are_refused_naming_the_header(string header, string? value, string reason)
    {
        using HttpRequestMessage request = ConsentBodies.Request(
            _fixture.Receiver.ConsentAddress, ConsentBodies.Valid(), without: value is null ? header : null, replaced: value is null ? null : (header, value));

        using HttpResponseMessage answer = await _fixture.Client.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        ConsentError? error = await answer.Content.ReadFromJsonAsync<ConsentError>(TestContext.Current.CancellationToken);
        Assert.Contains(reason, error?.Error, StringComparison.Ordinal);
        // The reason names the header but must not echo the value sent; a header left out has no
        // value to look for.
        if (value is not null)
        {
            Assert.DoesNotContain(value, error!.Error, StringComparison.OrdinalIgnoreCase);
        }

        Assert.Empty(await _fixture.Receiver.Store.ListAsync(null, CancellationToken.None));
    }

    /// <summary>
    /// Order, letter case, spaces, repeats, extra entries and non-zero weights must make no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData("Accept", "application/json, */*;q=0.8")]
    [InlineData("Accept", "*/*; charset=utf-8")]
    [InlineData("Accept-Encoding", "br;q=1.0,GZIP ,  deflate;q=0.5, zstd")]
    [InlineData("Accept-Encoding", "gzip, deflate, br, gzip, deflate, br")]
    [InlineData("Connection", "Keep-Alive")]
    [InlineData("Connection", "keep-alive, Upgrade")]
    public async Task Equivalent_spellings_of_the_headers_are_accepted(string header, string value)
    {
        using HttpRequestMessage request = ConsentBodies.Request(_fixture.Receiver.ConsentAddress, ConsentBodies.Valid(), replaced: (header, value));

        using HttpResponseMessage answer = await _fixture.Client.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }
}
