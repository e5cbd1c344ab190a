using System.Text;
using Kestrane.Engine.Imaging;

namespace Kestrane.Engine.Net;

/// <summary>
/// A sent <see cref="HttpRequest"/>: its progress while it runs, then its outcome. Read it on the main thread.
/// <para>
/// The outcome appears all at once, when the main thread drains <see cref="HttpService.MainThread"/> after the
/// transfer ended: until <see cref="IsDone"/> the flags read false, <see cref="StatusCode"/> 0 and the body empty.
/// Exactly one of these holds once done: <see cref="Succeeded"/>, <see cref="IsConnectionError"/> (refused, timed
/// out, unknown host, invalid address, connection lost), <see cref="IsProtocolError"/> (status 400 or above) or
/// <see cref="IsDataError"/> (a body past the request's <see cref="HttpRequest.MaxBodyBytes"/>, or an image GET whose
/// body is not a whole picture within the decoder's size limit); <see cref="Failure"/> tells which fault it was.
/// </para>
/// <para>
/// Release (<see cref="Dispose"/>, done for you after the completion callback) drops the body, the image and the
/// response headers: reading them afterwards throws <see cref="ObjectDisposedException"/>. Status, flags and error
/// text stay readable. Releasing a running operation cancels its transfer and its callback never runs.
/// </para>
/// </summary>
public sealed partial class HttpOperation : IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> noHeaders = new Dictionary<string, string>();

    private readonly HttpService _service;
    private readonly Action<HttpOperation>? _completed;
    private readonly Action _complete;
    // Cancelled by a release, the time-out, or the service closing.
    private readonly CancellationTokenSource _cancel;
    private Outcome? _outcome;
    private byte[] _body = [];
    private IReadOnlyDictionary<string, string> _headers = noHeaders;
    private DecodedImage? _image;
    private volatile bool _released;

    internal HttpOperation(HttpRequest request, HttpService service, Action<HttpOperation>? completed)
    {
        Request = request;
        _service = service;
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(service.Closing);
        _completed = completed;
        _complete = Complete;
    }

    public HttpRequest Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Share of the response body received, 0 to 1, from its Content-Length; stays 0 while the length is unknown
    /// (chunked or compressed answers) and reads 1 once done. Safe to poll every frame: it allocates nothing.
    /// </summary>
    public float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            long length = Volatile.Read(ref _contentLength);
            return length > 0 ? Math.Min(1f, (float)((double)Volatile.Read(ref _bytesReceived) / length)) : 0f;
        }
    }

    /// <summary>Done with a status below 400 and no connection or data error.</summary>
    public bool Succeeded => IsDone && Failure == HttpFailure.None;

    /// <summary>What went wrong, once done; <see cref="HttpFailure.None"/> before and on success.</summary>
    public HttpFailure Failure { get; private set; }

    /// <summary>No whole answer: every <see cref="HttpFailure"/> up to <see cref="HttpFailure.TransferFailed"/>.</summary>
    public bool IsConnectionError => Failure is not HttpFailure.None and <= HttpFailure.TransferFailed;

    public bool IsProtocolError => Failure == HttpFailure.ErrorStatus;

    public bool IsDataError => Failure > HttpFailure.ErrorStatus;

    /// <summary>The response status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why it failed, in a short line without the address; empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    public bool IsReleased => _released;

    /// <summary>Response and content headers, names without case; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders
    {
        get
        {
            ThrowIfReleased();
            return _headers;
        }
    }

    /// <summary>The downloaded body, an error status's too; empty for HEAD, for a request that keeps none, when the transfer broke or the body ran past its limit, and before done.</summary>
#pragma warning disable CA1819 // Handed over as downloaded; a copy would double every download.
    public byte[] Body
#pragma warning restore CA1819
    {
        get
        {
            ThrowIfReleased();
            return _body;
        }
    }

    /// <summary>The body read as UTF-8.</summary>
    public string Text
    {
        get
        {
            ThrowIfReleased();
            return Encoding.UTF8.GetString(_body);
        }
    }

    /// <summary>
    /// For an image GET that succeeded: the decoded pixels, for the main thread to turn into a texture. Keep the
    /// reference to use it after the callback; the operation itself forgets it on release.
    /// </summary>
    public DecodedImage? Image
    {
        get
        {
            ThrowIfReleased();
            return _image;
        }
    }

    /// <summary>Main thread only. See the class remarks for what release drops.</summary>
    public void Dispose()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        if (!IsDone)
        {
            _cancel.Cancel();
        }

        _body = [];
        _headers = noHeaders;
        _image = null;
    }

    /// <summary>Runs on the main thread, from the queue, once the transfer has ended.</summary>
    private void Complete()
    {
        // Stryker disable once Statement : releases the time-out timer and the link to the service; no outcome changes
        _cancel.Dispose();
        if (_released)
        {
            return; // released while running: nobody is waiting for the outcome
        }

        Outcome outcome = _outcome!;
        StatusCode = outcome.statusCode;
        Failure = outcome.failure;
        Error = outcome.error;
        _body = outcome.body;
        _headers = outcome.headers;
        _image = outcome.image;
        _outcome = null;
        IsDone = true;
        if (_completed is null)
        {
            return;
        }

        try
        {
            _completed(this);
        }
        finally
        {
            Dispose();
        }
    }

    private void ThrowIfReleased() => ObjectDisposedException.ThrowIf(_released, this);

    /// <summary>What the transfer found, filled off the main thread and published by <see cref="Complete"/>.</summary>
    private sealed class Outcome
    {
        public int statusCode;
        public HttpFailure failure;
        public string error = string.Empty;
        public byte[] body = [];
        public IReadOnlyDictionary<string, string> headers = noHeaders;
        public DecodedImage? image;
    }
}
