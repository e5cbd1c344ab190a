using System.Net;

namespace Kestrane.ConsentReceiver;

/// <summary>
/// /_admin: fault injection and record listing for tests and local checks. Only loopback callers are served
/// (403 otherwise), besides the server itself listening on loopback only.
/// <list type="bullet">
/// <item>GET /_admin/faults: the pending faults.</item>
/// <item>POST /_admin/faults/fail?count=N&amp;status=S: answer the next N consent requests with S (400-599, default 503).</item>
/// <item>POST /_admin/faults/delay?ms=D: wait D ms before every consent answer (0 to stop).</item>
/// <item>POST /_admin/faults/drop?count=N: abort the connection of the next N consent requests.</item>
/// <item>POST /_admin/faults/reset: no faults.</item>
/// <item>GET /_admin/records[?identifier=e-mail]: accepted records, in the order received.</item>
/// </list>
/// </summary>
internal static class AdminEndpoints
{
    public const string Prefix = "/_admin";

    public static void Map(WebApplication app, ConsentStore store, FaultInjector faults)
    {
        RouteGroupBuilder admin = app.MapGroup(Prefix);
        admin.AddEndpointFilter(async (context, next) =>
            IPAddress.IsLoopback(context.HttpContext.Connection.RemoteIpAddress ?? IPAddress.None)
                ? await next(context).ConfigureAwait(false)
                : Results.StatusCode(StatusCodes.Status403Forbidden));

        admin.MapGet("/faults", faults.Snapshot);
        admin.MapPost("/faults/fail", (int count, int? status) => Apply(() => faults.FailNext(count, status ?? StatusCodes.Status503ServiceUnavailable), faults));
        admin.MapPost("/faults/delay", (int ms) => Apply(() => faults.DelayMilliseconds = ms, faults));
        admin.MapPost("/faults/drop", (int count) => Apply(() => faults.DropNext(count), faults));
        admin.MapPost("/faults/reset", () => Apply(faults.Reset, faults));
        admin.MapGet("/records", (string? identifier, CancellationToken cancellation) => store.ListAsync(identifier, cancellation));
    }

    private static IResult Apply(Action change, FaultInjector faults)
    {
        try
        {
            change();
        }
        catch (ArgumentOutOfRangeException ex)
        {
            return Results.BadRequest(new ConsentError($"{ex.ParamName} is out of range."));
        }

        return Results.Ok(faults.Snapshot());
    }
}
