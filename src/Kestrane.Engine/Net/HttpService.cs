using System.Net;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Net;

/// <summary>
/// The process's HTTP facility: one <see cref="HttpClient"/> with a cookie cache and automatic gzip, deflate
/// and brotli decompression, from which requests are made. The host makes one at start-up and registers it in
/// <see cref="Services"/>; tests make their own, each with its own cookie cache.
/// <code>
/// HttpRequest request = http.Get("https://example.test/data");
/// request.TimeoutSeconds = 5;
/// request.Send(done => { if (done.Succeeded) Use(done.Body); }); // runs on the main thread, then released
/// </code>
/// Transfers run on the thread pool; a finished one is handed back through <see cref="MainThread"/>, so
/// <see cref="HttpOperation.IsDone"/> turns true and callbacks run only while the main thread drains that queue.
/// An answer's body is held in memory whole, so it is kept only up to <see cref="HttpRequest.MaxBodyBytes"/>
/// (1 MB unless the caller says otherwise), or not read at all (<see cref="HttpRequest.KeepsBody"/>).
/// <para>
/// The environment's proxy (<c>http_proxy</c>, <c>https_proxy</c>, <c>no_proxy</c>) is used for other machines only:
/// a request to this machine always goes straight to it. An HTTPS request through a proxy is tunnelled (CONNECT),
/// so the proxy never sees it in clear.
/// </para>
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly Lock _gate = new();
    private readonly CancellationTokenSource _closing = new();
    private HttpClient? _clientWithoutRedirects;
    private int _activeTransfers;

    /// <param name="mainThread">Where completions are handed over; by default the current runtime's queue.</param>
    public HttpService(MainThreadQueue? mainThread = null)
    {
        MainThread = mainThread ?? Services.Get<Runtime>().MainThread;
        _client = CreateClient(followRedirects: true);
    }

    public MainThreadQueue MainThread { get; }

    /// <summary>Cookies set by responses and sent with later requests to the same domain and path.</summary>
    public CookieContainer Cookies { get; } = new();

    /// <summary>Transfers sent and not yet handed back to the main thread; read it from any thread.</summary>
    public int ActiveTransfers => Volatile.Read(ref _activeTransfers);

    /// <summary>
    /// The client for <paramref name="request"/>: one follows redirects, the other, made on first use, hands a 3xx
    /// back as it is. Called from the pool; after <see cref="Dispose"/> it throws, so a late transfer ends like a
    /// running one.
    /// </summary>
    internal HttpClient ClientFor(HttpRequest request)
    {
        // The lock keeps Dispose from missing a client made at the same moment.
        lock (_gate)
        {
            // Stryker disable once Statement : the operation's token is cancelled too, so a send fails the same way
            _closing.Token.ThrowIfCancellationRequested();
            return request.FollowsRedirects ? _client : _clientWithoutRedirects ??= CreateClient(followRedirects: false);
        }
    }

    /// <summary>Cancelled by <see cref="Dispose"/>: every operation's transfer ends with it, body reads included.</summary>
    internal CancellationToken Closing => _closing.Token;

    internal void TransferStarted() => Interlocked.Increment(ref _activeTransfers);

    internal void TransferEnded() => Interlocked.Decrement(ref _activeTransfers);

    /// <summary>A GET whose body is downloaded as bytes.</summary>
    public HttpRequest Get(string url) => new(this, HttpMethod.Get, url);

    /// <summary>A HEAD: status and headers only.</summary>
    public HttpRequest Head(string url) => new(this, HttpMethod.Head, url);

    /// <summary>A POST of <paramref name="fields"/> as <c>application/x-www-form-urlencoded</c>, in their order.</summary>
    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var request = new HttpRequest(this, HttpMethod.Post, url);
        request.SetFormBody(fields);
        return request;
    }

    /// <summary>A POST of <paramref name="body"/> as is, labelled with <paramref name="contentType"/>.</summary>
    public HttpRequest PostRaw(string url, byte[] body, string contentType)
    {
        var request = new HttpRequest(this, HttpMethod.Post, url);
        request.SetRawBody(body, contentType);
        return request;
    }

    /// <summary>A GET whose body is decoded into <see cref="HttpOperation.Image"/> off the main thread.</summary>
    public HttpRequest GetImage(string url) => new(this, HttpMethod.Get, url) { DecodesImage = true };

    /// <summary>
    /// Forgets every stored cookie that would be sent to <paramref name="url"/> (those whose domain and path match
    /// it), so the next request there carries none. An address that is not absolute http or https clears nothing.
    /// </summary>
    public void ClearCookies(string url)
    {
        if (!HttpRequest.TryParseAddress(url, out Uri? address))
        {
            return;
        }

        Expire(address);
        if (address.Scheme == Uri.UriSchemeHttp)
        {
            // Secure cookies of the same domain and path are not returned for a plain address; clear them too.
            // Stryker disable once Unary : cookies are matched without the port
            Expire(new UriBuilder(address) { Scheme = Uri.UriSchemeHttps, Port = -1 }.Uri);
        }
    }

    // The container hands out its own cookie objects; an expired cookie is never sent and is dropped on the next look-up.
    private void Expire(Uri address)
    {
        foreach (Cookie cookie in Cookies.GetCookies(address))
        {
            cookie.Expired = true;
        }
    }

    /// <summary>Transfers still running fail with a connection error.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closing.Cancel();
            _client.Dispose();
            _clientWithoutRedirects?.Dispose();
        }
    }

    private HttpClient CreateClient(bool followRedirects)
    {
        var handler = new SocketsHttpHandler
        {
            CookieContainer = Cookies,
            UseCookies = true,
            AllowAutoRedirect = followRedirects,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate | DecompressionMethods.Brotli,
            Proxy = new DirectToThisMachineProxy(HttpClient.DefaultProxy),
            UseProxy = true,
            // Long-lived clients must notice DNS changes; recycling pooled connections does that.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };

        // Time-outs are per request (HttpRequest.TimeoutSeconds), so the client itself never gives up.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
