using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;

namespace Kestrane.Engine.Net;

/// <summary>
/// One HTTP request, made by <see cref="HttpService"/>: method, address, headers, upload body and time-out are set
/// on the main thread before <see cref="Send"/>; after that the request is fixed and is sent once.
/// </summary>
public sealed class HttpRequest
{
    /// <summary>The body limit a request starts with: 1 MB.</summary>
    public const long DefaultMaxBodyBytes = 1024 * 1024;

    private readonly HttpService _service;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private KeyValuePair<string, string>[]? _formFields;
    private byte[]? _rawBody;
    private string? _rawContentType;
    private int _timeoutSeconds;
    private bool _followsRedirects = true;
    private long _maxBodyBytes = DefaultMaxBodyBytes;
    private bool _keepsBody = true;

    internal HttpRequest(HttpService service, HttpMethod method, string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _service = service;
        Method = method;
        Url = url;
    }

    public HttpMethod Method { get; }

    /// <summary>As given. An address that is not absolute http or https is not refused here: sending it fails with a connection error.</summary>
    public string Url { get; }

    /// <summary>Whole seconds for the whole transfer, body included; 0 (the default) means no time-out.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeoutSeconds = value;
        }
    }

    /// <summary>
    /// Whether a 3xx answer is followed (the default). When false, the 3xx comes back as the outcome, with its
    /// status, and nothing is sent to the address it names.
    /// </summary>
    public bool FollowsRedirects
    {
        get => _followsRedirects;
        set
        {
            ThrowIfSent();
            _followsRedirects = value;
        }
    }

    /// <summary>
    /// The most bytes of answer body kept, counted as they come out of decompression (gzip, deflate, brotli), so a
    /// small packed body counts as what it unpacks to. A body that runs past it ends the transfer as a data error
    /// (<see cref="HttpFailure.BodyOverLimit"/>, whatever the status) and none of it is kept; one whose Content-Length
    /// announces more ends so before any of it is read. For an image GET it bounds the encoded picture; the
    /// decoder's pixel limit applies after.
    /// </summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxBodyBytes = value;
        }
    }

    /// <summary>
    /// Whether the answer's body is read and kept (the default). When false it is never read, however long it is:
    /// the transfer ends with the status and headers, and <see cref="HttpOperation.Body"/> reads empty. An image GET
    /// needs its body.
    /// </summary>
    public bool KeepsBody
    {
        get => _keepsBody;
        set
        {
            ThrowIfSent();
            if (!value && DecodesImage)
            {
                throw new InvalidOperationException("An image GET decodes its body, so it must keep it.");
            }

            _keepsBody = value;
        }
    }

    /// <summary>True for an image GET: a successful body is decoded into <see cref="HttpOperation.Image"/>.</summary>
    public bool DecodesImage { get; internal init; }

    /// <summary>Headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public bool IsSent { get; private set; }

    /// <summary>
    /// Sets a header, replacing an earlier value of the same name (names compare without case). Content headers
    /// such as Content-Type go with the upload body and are dropped when the request has none.
    /// </summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        for (int i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new(name, value);
                return;
            }
        }

        _headers.Add(new(name, value));
    }

    /// <summary>
    /// Starts the transfer on the thread pool and returns at once. <paramref name="completed"/> runs on the main
    /// thread when the transfer has finished, whatever the outcome; the operation is released as soon as it
    /// returns. Without a callback, poll <see cref="HttpOperation.IsDone"/> and dispose the operation yourself.
    /// </summary>
    public HttpOperation Send(Action<HttpOperation>? completed = null)
    {
        ThrowIfSent();
        IsSent = true;
        var operation = new HttpOperation(this, _service, completed);
        operation.Start();
        return operation;
    }

    internal void SetFormBody(IEnumerable<KeyValuePair<string, string>> fields)
    {
        // Stryker disable once Statement : the copy below refuses null with the same exception
        ArgumentNullException.ThrowIfNull(fields);
        _formFields = [.. fields];
    }

    internal void SetRawBody(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        if (!MediaTypeHeaderValue.TryParse(contentType, out _))
        {
            throw new ArgumentException($"'{contentType}' is not a valid content type.", nameof(contentType));
        }

        _rawBody = body;
        _rawContentType = contentType;
    }

    internal static bool TryParseAddress(string? url, [NotNullWhen(true)] out Uri? address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out address)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
        {
            return true;
        }

        address = null;
        return false;
    }

    /// <summary>Builds the message to send; called once, on the thread that starts the transfer.</summary>
    internal HttpRequestMessage CreateMessage(Uri address)
    {
        var message = new HttpRequestMessage(Method, address);
        if (_formFields is not null)
        {
            message.Content = new FormUrlEncodedContent(_formFields);
        }
        else if (_rawBody is not null)
        {
            var content = new ByteArrayContent(_rawBody);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(_rawContentType!);
            message.Content = content;
        }

        for (int i = 0; i < _headers.Count; i++)
        {
            (string name, string value) = _headers[i];
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            // Refused as a request header means it is a content header (Content-Type, Content-Language, ...).
            if (message.Content is not null)
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }

    private void ThrowIfSent()
    {
        if (IsSent)
        {
            throw new InvalidOperationException("The request has been sent; set its headers, body and time-out before Send.");
        }
    }
}
