/*
 * Answers the consent route with a single handler that works as a chain of gates: injected delay,
 * injected fault, content type, headers, body size, record contents, then storage. Each gate that
 * fails writes its answer and returns, so the first failure decides the status and a record
 * reaches the store after passing them all. Refusals share one path that logs and answers, while
 * injected faults are logged separately.
 */
using System.Net.Http.Headers;

namespace Kestrane.ConsentReceiver;

/// <summary>
/// POST <see cref="ConsentReceiverHost.ConsentPath"/>: the stand-in for the consent service's receipt endpoint.
/// Answers 200 with a receipt, 400 for headers other than the app's (<see cref="ConsentHeaders"/>) or a malformed
/// or incomplete record, 401 for a wrong token, 413 for an oversized body, 415 when the body is not labelled
/// application/json. Logs only outcomes and reasons.
/// </summary>
internal static partial class ConsentEndpoint
{
    public static void Map(WebApplication app, ConsentReceiverOptions options, ConsentStore store, FaultInjector faults, ILogger logger) =>
        app.MapPost(ConsentReceiverHost.ConsentPath, (HttpContext context) => HandleAsync(context, options, store, faults, logger));

    private static async Task HandleAsync(HttpContext context, ConsentReceiverOptions options, ConsentStore store, FaultInjector faults, ILogger logger)
    {
        CancellationToken aborted = context.RequestAborted;
        // Read once per request, so changing the delay does not shorten or extend a wait already
        // begun.
        int delay = faults.DelayMilliseconds;
        if (delay > 0)
        {
            // Waits before a fault is taken: a client that gives up here cancels the wait and uses
            // up none of the counted faults.
            await Task.Delay(TimeSpan.FromMilliseconds(delay), options.Time, aborted).ConfigureAwait(false);
        }

        (bool drop, int failStatus) = faults.TakeNext();
        // Faults come before the request checks, so even a malformed request consumes one.
        if (drop)
        {
            LogInjected(logger, "dropped the connection");
            context.Abort();
            return;
        }

        // Zero means that no failure is pending.
        if (failStatus != 0)
        {
            LogInjected(logger, $"answered {failStatus}");
            await WriteErrorAsync(context, failStatus, "Injected failure.").ConfigureAwait(false);
            return;
        }

        if (!IsJson(context.Request.ContentType))
        {
            await RejectAsync(context, logger, StatusCodes.Status415UnsupportedMediaType, "Content-Type must be application/json.").ConfigureAwait(false);
            return;
        }

        // Headers are judged before the body is read, so refusing them buffers nothing.
        string? headerFault = ConsentHeaders.Check(context.Request);
        if (headerFault is not null)
        {
            await RejectAsync(context, logger, StatusCodes.Status400BadRequest, headerFault).ConfigureAwait(false);
            return;
        }

        byte[]? body = await ReadLimitedAsync(context.Request, options.MaxBodyBytes, aborted).ConfigureAwait(false);
        // Null means too long. An empty body is an empty array, which goes on to the reader and is
        // refused there as invalid JSON.
        if (body is null)
        {
            await RejectAsync(context, logger, StatusCodes.Status413PayloadTooLarge, "The body is too large.").ConfigureAwait(false);
            return;
        }

        ConsentReadResult result = ConsentRecordReader.Read(body, options.ExpectedToken);
        if (result.Record is null)
        {
            await RejectAsync(context, logger, result.Status, result.Reason).ConfigureAwait(false);
            return;
        }

        // Stored first, answered second: a receipt is sent once its row exists, and a client lost
        // after the insert leaves the row in place.
        ConsentReceipt receipt = await store.AddAsync(result.Record, aborted).ConfigureAwait(false);
        LogAccepted(logger, receipt.ReceiptId);
        await context.Response.WriteAsJsonAsync(receipt, aborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Parsing sets parameters aside, so "application/json; charset=utf-8" passes; a missing header
    /// fails to parse and gives false.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? parsed)
        && string.Equals(parsed.MediaType, "application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body, or null when it is longer than <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpRequest request, int limit, CancellationToken aborted)
    {
        // A declared length over the limit is refused unread. Without a declared length the
        // comparison with null is false, and the loop below does the counting.
        if (request.ContentLength > limit)
        {
            return null;
        }

        using var collected = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, aborted).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer stays within the limit. With a limit of 65536,
            // 57344 collected plus 8192 read is kept; one further byte returns null.
            if (collected.Length + read > limit)
            {
                return null;
            }

            collected.Write(chunk, 0, read);
        }

        return collected.ToArray();
    }

    private static Task RejectAsync(HttpContext context, ILogger logger, int status, string reason)
    {
        LogRejected(logger, status, reason);
        return WriteErrorAsync(context, status, reason);
    }

    private static Task WriteErrorAsync(HttpContext context, int status, string reason)
    {
        // The status must be set before the body is written, because the first write sends the
        // headers.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ConsentError(reason), context.RequestAborted);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Consent record accepted, receipt {ReceiptId}")]
    private static partial void LogAccepted(ILogger logger, string receiptId);

    // Reasons name the faulty field, never its value, so no personal data or token reaches the log.
    [LoggerMessage(Level = LogLevel.Warning, Message = "Consent record refused ({Status}): {Reason}")]
    private static partial void LogRejected(ILogger logger, int status, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Fault injected: {What}")]
    private static partial void LogInjected(ILogger logger, string what);
}
