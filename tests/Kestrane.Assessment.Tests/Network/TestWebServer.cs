/*
 * Hosts a small web server whose routes give HTTP tests predictable answers. InitializeAsync
 * builds and starts it and only then sets BaseUrl, so it has to finish before a test uses the
 * address. As an IAsyncLifetime fixture it is started and disposed by xUnit, or a test awaits both
 * methods itself.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>Kestrel on 127.0.0.1 and a free port: a delayed answer, a form echo, a cookie pair and redirects.</summary>
public sealed class TestWebServer : IAsyncLifetime
{
    private WebApplication? _app;
    private int _redirectsServed;

    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Requests answered by <c>/redirect/{status}?to=address</c>.</summary>
    public int RedirectsServed => Volatile.Read(ref _redirectsServed);

    public async Task InitializeAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        // Keeps the server's own log lines out of the test output.
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapGet("/wait/{ms:int}", async (int ms, CancellationToken aborted) =>
        {
            // The token ends the wait early when the client gives up.
            await Task.Delay(ms, aborted);
            return Microsoft.AspNetCore.Http.Results.Text("done");
        });
        _app.MapPost("/form", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            // A form post of a=1 comes back as its content type, a bar and a=1, so one string
            // checks both header and body.
            return Microsoft.AspNetCore.Http.Results.Text(context.Request.ContentType + "|" + await reader.ReadToEndAsync());
        });
        _app.MapGet("/cookie/set", (HttpContext context) =>
        {
            context.Response.Cookies.Append("visit", "1", new CookieOptions { Path = "/" });
            return Microsoft.AspNetCore.Http.Results.Text("set");
        });
        _app.MapGet("/cookie/show", (HttpContext context) => Microsoft.AspNetCore.Http.Results.Text("cookie:" + context.Request.Headers.Cookie));
        _app.MapMethods("/redirect/{status:int}", ["GET", "POST"], (int status, string to, HttpContext context) =>
        {
            // Counted before the answer leaves, so a client that has seen the redirect also finds
            // it counted.
            Interlocked.Increment(ref _redirectsServed);
            context.Response.StatusCode = status;
            // The query value arrives unescaped and goes into Location as it is.
            context.Response.Headers.Location = to;
        });
        await _app.StartAsync();
        // The configured port is 0; the server lists the port it was given only once it has
        // started.
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
    }

    public async Task DisposeAsync()
    {
        // Null when InitializeAsync never got as far as building the app.
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }
}
