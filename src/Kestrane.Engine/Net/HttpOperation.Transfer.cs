using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Kestrane.Engine.Imaging;

namespace Kestrane.Engine.Net;

/// <summary>The background half: send, read the body, decode, then hand the outcome to the main thread.</summary>
public sealed partial class HttpOperation
{
    private const int ReadChunk = 81920;

    // Written by the transfer, read by Progress on the main thread.
    // Stryker disable once Unary : before the headers no byte has arrived, so any length reads as no progress
    private long _contentLength = -1;
    private long _bytesReceived;

    internal void Start()
    {
        if (!HttpRequest.TryParseAddress(Request.Url, out Uri? address))
        {
            _outcome = new Outcome { failure = HttpFailure.InvalidAddress, error = "Invalid address: not an absolute http or https address." };
            _service.MainThread.Post(_complete);
            return;
        }

        if (Request.TimeoutSeconds > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(Request.TimeoutSeconds));
        }

        // Built here so the request's lists are read on the main thread only.
        HttpRequestMessage message = Request.CreateMessage(address);
        _service.TransferStarted();
        _ = Task.Run(() => TransferAsync(message));
    }

    private async Task TransferAsync(HttpRequestMessage message)
    {
        var outcome = new Outcome();
        CancellationToken token = _cancel.Token;
        try
        {
            using (message)
            using (HttpResponseMessage response = await _service.ClientFor(Request)
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                outcome.statusCode = (int)response.StatusCode;
                outcome.headers = CollectHeaders(response);
                // Left unread, the body goes with the response: the client drains a little of it or drops the connection.
                byte[]? body = [];
                if (message.Method != HttpMethod.Head && Request.KeepsBody)
                {
                    // Stryker disable once Boolean : the transfer runs on the pool, with no context to return to
                    body = await ReadBodyAsync(response.Content, Request.MaxBodyBytes, token).ConfigureAwait(false);
                }

                outcome.body = body ?? [];
                if (body is null)
                {
                    outcome.failure = HttpFailure.BodyOverLimit;
                    outcome.error = $"The answer's body runs past the limit of {Request.MaxBodyBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes.";
                }
                else if (outcome.statusCode >= 400)
                {
                    outcome.failure = HttpFailure.ErrorStatus;
                    outcome.error = $"HTTP {outcome.statusCode} {response.ReasonPhrase}".TrimEnd();
                }
                else if (Request.DecodesImage)
                {
                    try
                    {
                        outcome.image = ImageDecoder.Decode(body, "The body is");
                    }
                    catch (InvalidDataException ex)
                    {
                        outcome.failure = HttpFailure.NotAPicture;
                        outcome.error = ex.Message;
                    }
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The service closing, our time-out or a release; after a release nobody reads the outcome.
            FailOrClosed(outcome, HttpFailure.TimedOut, $"Request timed out after {Request.TimeoutSeconds} s.");
        }
        catch (HttpRequestException ex)
        {
            (HttpFailure failure, string error) = Describe(ex);
            Fail(outcome, failure, error);
        }
        catch (IOException)
        {
            Fail(outcome, HttpFailure.ConnectionLost, "The connection was lost while receiving the response.");
        }
#pragma warning disable CA1031 // Whatever went wrong is reported through the operation, never thrown on a pool thread.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // A client disposed under a starting send throws ObjectDisposedException.
            FailOrClosed(outcome, HttpFailure.TransferFailed, $"The transfer failed ({ex.GetType().Name}).");
        }

        _outcome = outcome;
        _service.TransferEnded();
        _service.MainThread.Post(_complete);
    }

    private void FailOrClosed(Outcome outcome, HttpFailure failure, string error)
    {
        if (_service.Closing.IsCancellationRequested)
        {
            Fail(outcome, HttpFailure.ServiceClosed, "The HTTP service closed before the transfer ended.");
        }
        else
        {
            Fail(outcome, failure, error);
        }
    }

    // The status stays: a connection lost mid-body still tells what the server answered.
    private static void Fail(Outcome outcome, HttpFailure failure, string error)
    {
        outcome.failure = failure;
        outcome.error = error;
        outcome.body = [];
        outcome.image = null;
    }

    /// <summary>
    /// The whole body, or null as soon as it runs past <paramref name="limit"/>. Counted on the bytes read, which
    /// are unpacked already; a packed answer's Content-Length is dropped by the decompression, so a length seen here
    /// is the unpacked one.
    /// </summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken token)
    {
        long? length = content.Headers.ContentLength;
        Volatile.Write(ref _contentLength, length ?? -1);
        if (length > limit)
        {
            return null;
        }

        // Stryker disable once Boolean : the transfer runs on the pool, with no context to return to
        Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // Stryker disable once all : a capacity hint; the bytes handed over are the same whatever it is
            int capacity = length is > 0 and <= int.MaxValue ? (int)length.Value : 0;
            using var collected = new MemoryStream(capacity);
            byte[] chunk = ArrayPool<byte>.Shared.Rent(ReadChunk);
            try
            {
                int read;
                while ((read = await stream.ReadAsync(chunk.AsMemory(0, ReadChunk), token).ConfigureAwait(false)) > 0)
                {
                    if (collected.Length + read > limit)
                    {
                        return null;
                    }

                    collected.Write(chunk, 0, read);
                    Volatile.Write(ref _bytesReceived, collected.Length);
                }
            }
            finally
            {
                // Stryker disable once Statement : returning the buffer to the pool changes no result
                ArrayPool<byte>.Shared.Return(chunk);
            }

            // An exactly sized buffer is handed over without a copy.
            return collected.Length == collected.Capacity ? collected.GetBuffer() : collected.ToArray();
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;

        static void Add(Dictionary<string, string> into, HttpHeaders from)
        {
            foreach (KeyValuePair<string, IEnumerable<string>> header in from)
            {
                string value = string.Join(", ", header.Value);
                // Stryker disable once String : a name is a response header or a content header, never both, so nothing is joined here
                into[header.Key] = into.TryGetValue(header.Key, out string? earlier) ? earlier + ", " + value : value;
            }
        }
    }

    // Own wording: the platform's messages carry the host and port, which need not reach a log.
    private static (HttpFailure Failure, string Error) Describe(HttpRequestException ex)
    {
        SocketError? socket = (ex.InnerException as SocketException)?.SocketErrorCode;
        return ex.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => (HttpFailure.UnknownHost, "Unknown host: the name could not be resolved."),
            HttpRequestError.ConnectionError when socket == SocketError.ConnectionRefused => (HttpFailure.ConnectionRefused, "Connection refused."),
            HttpRequestError.ConnectionError when socket == SocketError.TimedOut => (HttpFailure.CannotConnect, "Connecting timed out."),
            HttpRequestError.ConnectionError => (HttpFailure.CannotConnect, "Cannot connect to the host."),
            HttpRequestError.SecureConnectionError => (HttpFailure.SecureConnection, "The secure connection could not be established."),
            HttpRequestError.ResponseEnded => (HttpFailure.ConnectionLost, "The connection closed before the response was complete."),
            _ when socket == SocketError.HostNotFound => (HttpFailure.UnknownHost, "Unknown host: the name could not be resolved."),
            HttpRequestError.InvalidResponse => (HttpFailure.InvalidAnswer, "The transfer failed (InvalidResponse)."),
            _ => (HttpFailure.TransferFailed, $"The transfer failed ({ex.HttpRequestError})."),
        };
    }
}
