/*
 * Runs an in-process web server that gives HTTP client tests predictable answers: redirects,
 * echoes, chosen status codes, delays, cookies, gzip and images. InitializeAsync builds the app,
 * has Map register the routes, starts listening and only then learns the address that Url puts
 * before each path. Request handlers share one piece of mutable state with the test, the redirect
 * counter. DisposeAsync shuts the server down.
 */
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrane.Testing;

/// <summary>A real Kestrel server on 127.0.0.1 and a free port, with the few answers the HTTP tests need.</summary>
public sealed class LocalHttpServer : IAsyncLifetime
{
    /// <summary>
    /// Byte i of the /large body is i modulo 256, so a client can check order as well as length:
    /// the last one, index 299,999, is 223.
    /// </summary>
    public const int LargeBodyLength = 300_000;

    private WebApplication? _app;
    /// <summary>
    /// Written by request threads while the test reads it, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int _redirectsServed;

    /// <summary>
    /// Empty until InitializeAsync has finished. It ends without a slash, so a path given to Url
    /// must start with one.
    /// </summary>
    public string BaseUrl { get; private set; } = string.Empty;

    public string Url(string path) => BaseUrl + path;

    /// <summary>Requests answered by <c>/redirect/{status}?to=address</c>.</summary>
    public int RedirectsServed => Volatile.Read(ref _redirectsServed);

    public async ValueTask InitializeAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real number exists only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        Map(_app);
        await _app.StartAsync();
        IServer server = _app.Services.GetRequiredService<IServer>();
        BaseUrl = server.Features.Get<IServerAddressesFeature>()!.Addresses.Single();
    }

    public async ValueTask DisposeAsync()
    {
        // Still null when initialization never ran or failed before the app was built.
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }

    private static IResult Gzip(HttpContext context, byte[] body)
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken; its last data and
        // trailer are written only on disposal, and without them the body would be cut short.
        using (var zip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zip.Write(body);
        }

        context.Response.Headers.ContentEncoding = "gzip";
        return Results.Bytes(packed.ToArray(), "text/plain");
    }

    /// <summary>A port nothing listens on (see <see cref="Ports.Free"/>).</summary>
    public static int ClosedPort() => Ports.Free();

    private void Map(WebApplication app)
    {
        app.MapMethods("/redirect/{status:int}", ["GET", "POST"], (int status, string to, HttpContext context) =>
        {
            // Counted before the answer goes out, so a client that has seen the redirect also
            // finds it in RedirectsServed.
            Interlocked.Increment(ref _redirectsServed);
            context.Response.StatusCode = status;
            context.Response.Headers.Location = to;
        });

        // Echoes what arrived, one "name: value" line each, so tests see method, headers and body as sent.
        app.Map("/echo", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            var text = new StringBuilder();
            text.Append("method: ").Append(context.Request.Method).Append('\n');
            text.Append("content-type: ").Append(context.Request.ContentType).Append('\n');
            // An absent header gives an empty value, so the line is there either way.
            text.Append("x-probe: ").Append(context.Request.Headers["X-Probe"].ToString()).Append('\n');
            text.Append("cookie: ").Append(context.Request.Headers.Cookie.ToString()).Append('\n');
            // The body comes last and unterminated, so its own line breaks cannot be mistaken for
            // further fields.
            text.Append("body: ").Append(body);
            context.Response.Headers["X-Served-By"] = "local";
            await context.Response.WriteAsync(text.ToString());
        });
        app.MapGet("/status/{code:int}", (int code) => Results.Text($"answer {code}", statusCode: code));
        // The token is the request's own abort signal: a client that gives up ends the delay
        // early.
        app.MapGet("/delay/{ms:int}", async (int ms, CancellationToken aborted) =>
        {
            await Task.Delay(ms, aborted);
            return Results.Text("late");
        });
        app.MapPost("/form", async (HttpContext context) =>
        {
            // Read as raw text, not parsed, so the test sees the exact encoding, such as
            // "application/x-www-form-urlencoded|a=1".
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            return Results.Text(context.Request.ContentType + "|" + await reader.ReadToEndAsync());
        });
        app.MapGet("/cookie/set", (HttpContext context) =>
        {
            context.Response.Cookies.Append("session", "abc123", new CookieOptions { Path = "/" });
            return Results.Text("set");
        });
        app.MapGet("/gzip", (HttpContext context) => Gzip(context, "unpacked on arrival"u8.ToArray()));

        // Zeros that pack into a few hundred bytes: a body far longer unpacked than on the wire.
        app.MapGet("/gzip/{length:int}", (int length, HttpContext context) => Gzip(context, new byte[length]));
        app.MapGet("/large", () => Results.Bytes(Enumerable.Range(0, LargeBodyLength).Select(i => (byte)i).ToArray(), "application/octet-stream"));
        // Each answer claims image/png, even the plain text for unknown names, so only decoding
        // reveals a bad picture.
        app.MapGet("/image/{name}", (string name) => name switch
        {
            "png" => Results.Bytes(TestImages.TwoRowPng(), "image/png"),
            "oversized" => Results.Bytes(TestImages.OversizedPng(), "image/png"),
            _ => Results.Bytes("not a picture at all"u8.ToArray(), "image/png"),
        });
    }
}
