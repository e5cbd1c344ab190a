using Kestrane.Engine.Net;

namespace Kestrane.Engine.Tests.Net;

/// <summary>Answers a sound server never gives, from a peer that writes raw bytes.</summary>
public sealed class HttpTransferFaultTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the pump exists by the time the
    /// service is given its MainThread.
    /// </summary>
    private readonly FramePump _pump = new();
    private readonly HttpService _http;

    public HttpTransferFaultTests() => _http = new HttpService(_pump.MainThread);

    public void Dispose() => _http.Dispose();

    [Fact]
    public void Repeated_headers_arrive_joined_and_content_headers_are_among_them()
    {
        using var peer = new RawHttpPeer(
            "HTTP/1.1 200 OK\nX-Tag: first\nx-tag: second\nContent-Type: text/plain\nContent-Length: 2\n\nok");

        using HttpOperation operation = Finish(_http.Get(peer.Url));

        Assert.True(operation.Succeeded, operation.Error);
        // The lookup key matches neither spelling that was sent, so this passes only if names
        // compare without regard to case and both values were merged in arrival order.
        Assert.Equal("first, second", operation.ResponseHeaders["X-TAG"]);
        Assert.Equal("text/plain", operation.ResponseHeaders["content-type"]);
        Assert.Equal("ok", operation.Text);
    }

    public static TheoryData<string, int, HttpFailure, string> CutShortOrGarbled => new()
    {
        { "", 0, HttpFailure.ConnectionLost, "The connection closed before the response was complete." },
        { "HTTP/1.1 200 OK\nContent-Type: text/plain\n", 0, HttpFailure.ConnectionLost, "The connection closed before the response was complete." },
        { "HTTP/1.1 200 OK\nContent-Length: 100\n\nonly part of it", 200, HttpFailure.ConnectionLost, "The connection was lost while receiving the response." },
        { "HTTP/1.1 503 Busy\nContent-Length: 100\n\nonly part", 503, HttpFailure.ConnectionLost, "The connection was lost while receiving the response." },
        { "not an answer at all\n\n", 0, HttpFailure.InvalidAnswer, "The transfer failed (InvalidResponse)." },
    };

    [Theory]
    [MemberData(nameof(CutShortOrGarbled))]
    public void An_answer_cut_short_or_garbled_is_a_connection_error_that_keeps_the_status_but_no_body(string answer, int status, HttpFailure failure, string error)
    {
        using var peer = new RawHttpPeer(answer);

        using HttpOperation operation = Finish(_http.Get(peer.Url));

        Assert.True(operation.IsConnectionError);
        Assert.False(operation.IsProtocolError);
        Assert.False(operation.Succeeded);
        Assert.Equal(status, operation.StatusCode);
        Assert.Equal(failure, operation.Failure);
        Assert.Equal(error, operation.Error);
        Assert.Empty(operation.Body);
    }

    [Fact]
    public void A_body_that_never_ends_ends_the_transfer_at_the_limit_and_the_next_one_is_served()
    {
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nContent-Type: application/octet-stream\n\n", endlessBody: true);

        foreach (int limit in new[] { 100_000, 200_000 })
        {
            HttpRequest request = _http.Get(peer.Url);
            request.MaxBodyBytes = limit;
            using HttpOperation operation = Finish(request);

            Assert.Equal(HttpFailure.BodyOverLimit, operation.Failure);
            Assert.True(operation.IsDataError);
            Assert.Equal(200, operation.StatusCode);
            Assert.Empty(operation.Body);
        }

        Assert.Equal(2, peer.Requests);
    }

    [Fact]
    public void A_body_announced_longer_than_the_limit_is_refused_without_waiting_for_it()
    {
        // The peer sends a little and then waits: only a transfer that judged the length first can end.
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nContent-Length: 2000000\n\nthe first bytes\f");
        HttpRequest request = _http.Get(peer.Url);
        request.MaxBodyBytes = 1_999_999;

        using HttpOperation operation = Finish(request);

        Assert.Equal(HttpFailure.BodyOverLimit, operation.Failure);
        Assert.Empty(operation.Body);
    }

    [Fact]
    public void A_body_not_kept_is_never_read_so_one_that_never_ends_does_not_hold_the_transfer()
    {
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nX-Tag: seen\n\n", endlessBody: true);
        HttpRequest request = _http.PostRaw(peer.Url, "{}"u8.ToArray(), "application/json");
        request.KeepsBody = false;
        request.MaxBodyBytes = 1;

        using HttpOperation operation = Finish(request);

        Assert.True(operation.Succeeded, operation.Error);
        Assert.Equal(200, operation.StatusCode);
        Assert.Equal("seen", operation.ResponseHeaders["X-Tag"]);
        Assert.Empty(operation.Body);
    }

    [Fact]
    public void An_image_whose_body_is_cut_short_fails_without_an_image()
    {
        // The announced 100 bytes do not all arrive, so the failure must be reported as a lost
        // connection and not as undecodable image data.
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nContent-Type: image/png\nContent-Length: 100\n\n\u0089PNG");

        using HttpOperation operation = Finish(_http.GetImage(peer.Url));

        Assert.True(operation.IsConnectionError);
        Assert.False(operation.IsDataError);
        Assert.Null(operation.Image);
    }

    [Fact]
    public void Progress_is_the_share_of_the_announced_length_received_so_far()
    {
        // The form feed is a pause and is not sent: four bytes arrive, then four more, which makes
        // the announced 8 and a progress of 4/8 = 0.5 in between.
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nContent-Length: 8\n\nhalf\f, ok");
        using HttpOperation operation = _http.Get(peer.Url).Send();

        SpinWait.SpinUntil(() => operation.Progress > 0f, Frames.guard);
        Assert.Equal(0.5f, operation.Progress);
        // The peer has to be released before pumping, because it holds back the second half until
        // then and the operation could not finish.
        peer.Continue();
        _pump.RunUntil(() => operation.IsDone);

        Assert.Equal("half, ok", operation.Text);
        Assert.Equal(1f, operation.Progress);
    }

    [Fact]
    public void A_transfer_waiting_on_the_peer_ends_when_the_service_closes()
    {
        using var peer = new RawHttpPeer("HTTP/1.1 200 OK\nContent-Length: 8\n\nhalf\f, ok");
        using HttpOperation operation = _http.Get(peer.Url).Send();
        SpinWait.SpinUntil(() => operation.Progress > 0f, Frames.guard); // the body has begun

        _http.Dispose();
        _pump.RunUntil(() => operation.IsDone);

        Assert.True(operation.IsConnectionError);
        Assert.Equal(HttpFailure.ServiceClosed, operation.Failure);
        Assert.Equal("The HTTP service closed before the transfer ended.", operation.Error);
        Assert.Equal(200, operation.StatusCode);
        Assert.Empty(operation.Body);
    }

    /// <summary>
    /// An empty body reports 0 and not the result of dividing 0 by 0, and a chunked body announces
    /// no length to take a share of, so it also stays at 0 until the outcome lands and sets 1.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 0\n\n", 0f)]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 4\n\nfour", 1f)]
    [InlineData("HTTP/1.1 200 OK\nTransfer-Encoding: chunked\n\n4\nfour\n0\n\n", 0f)]
    public void Progress_is_the_received_share_of_a_known_length_even_before_the_outcome_lands(string answer, float progress)
    {
        using var peer = new RawHttpPeer(answer);

        using HttpOperation operation = _http.Get(peer.Url).Send();
        // The transfer has ended once it no longer counts as active; the outcome waits for a frame.
        SpinWait.SpinUntil(() => _http.ActiveTransfers == 0, Frames.guard);

        Assert.False(operation.IsDone);
        Assert.Equal(progress, operation.Progress);
        _pump.RunUntil(() => operation.IsDone);
        Assert.Equal(1f, operation.Progress);
    }

    /// <summary>
    /// With no reason phrase the message ends at the number, without a trailing space; otherwise it
    /// carries the server's own words, not the standard phrase for the code.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 418 \nContent-Length: 0\n\n", "HTTP 418")]
    [InlineData("HTTP/1.1 404 Gone Away\nContent-Length: 0\n\n", "HTTP 404 Gone Away")]
    public void A_protocol_error_says_the_status_and_the_servers_reason(string answer, string error)
    {
        using var peer = new RawHttpPeer(answer);

        using HttpOperation operation = Finish(_http.Get(peer.Url));

        Assert.True(operation.IsProtocolError);
        Assert.Equal(error, operation.Error);
    }

    /// <summary>
    /// Sends the request and runs frames until the outcome has landed. The caller owns the returned
    /// operation and disposes it.
    /// </summary>
    private HttpOperation Finish(HttpRequest request)
    {
        HttpOperation operation = request.Send();
        _pump.RunUntil(() => operation.IsDone);
        return operation;
    }
}
