using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Kestrane.Engine.Core;
using Kestrane.Engine.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using HttpRequest = Kestrane.Engine.Net.HttpRequest;

namespace Kestrane.ConsentReceiver.Tests;

/// <summary>
/// Records posted through the engine's HTTP client exactly as the app posts them: the shipped template, the app's
/// four headers, no time-out. A window-less runtime plays the main thread that hands completions back.
/// </summary>
public sealed class EngineClientTests : IAsyncLifetime
{
    private static readonly (string Name, string Value)[] appHeaders =
    [
        ("Content-Type", "application/json"),
        ("Accept", "*/*"),
        ("Accept-Encoding", "gzip, deflate, br"),
        ("Connection", "keep-alive"),
    ];

    private readonly ReceiverFixture _fixture = new();
    private readonly Runtime _runtime = new(new FixedFrameClock(0.25f));

    public ValueTask InitializeAsync() => _fixture.InitializeAsync();

    public ValueTask DisposeAsync() => _fixture.DisposeAsync();

    [Fact]
    public async Task A_record_built_from_the_shipped_template_and_sent_like_the_apps_is_accepted()
    {
        string body = ShippedSettings.Body("Anna", "Rossi", ConsentBodies.Mail);

        (bool succeeded, int status) = SendLikeTheApp(_fixture.Receiver.ConsentAddress, body);

        Assert.True(succeeded, $"answered {status}");
        Assert.Equal(200, status);
        StoredConsent stored = Assert.Single(await _fixture.Receiver.Store.ListAsync(ConsentBodies.Mail, CancellationToken.None));
        Assert.Equal(
            new ConsentRecord(ConsentBodies.Mail, stored.Record.PurposeId, "CONFIRMED", "Anna", "Rossi", "", "", "Lumivale", "SI"),
            stored.Record);
        Assert.True(Guid.TryParseExact(stored.Record.PurposeId, "D", out _));
    }

    [Fact]
    public async Task The_engine_client_sends_the_apps_headers_once_and_as_set()
    {
        var received = new ConcurrentQueue<IHeaderDictionary>();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        await using WebApplication echo = builder.Build();
        echo.MapPost("/", (HttpContext context) =>
        {
            received.Enqueue(new HeaderDictionary(context.Request.Headers.ToDictionary()));
            return Results.Ok();
        });
        await echo.StartAsync(TestContext.Current.CancellationToken);

        (bool succeeded, _) = SendLikeTheApp(new Uri(echo.Urls.First()), "{}");

        Assert.True(succeeded);
        IHeaderDictionary headers = Assert.Single(received);

        // Each arrives as one line with exactly the app's value: automatic decompression adds no encodings the
        // app already lists, and Connection is neither dropped by the client nor hidden by the server.
        foreach ((string name, string value) in appHeaders)
        {
            Assert.Equal(value, Assert.Single((IEnumerable<string?>)headers[name]));
        }
    }

    [Fact]
    public void The_shipped_template_carries_the_development_token()
    {
        using JsonDocument template = JsonDocument.Parse(ShippedSettings.Template.Replace('\'', '"'));

        string? token = template.RootElement.GetProperty("requestInformation").GetString();

        Assert.Equal(ConsentReceiverOptions.DevelopmentToken, token);
        Assert.Equal(2023, token!.Length);
        string[] segments = token.Split('.');
        Assert.Equal(3, segments.Length);
        Assert.All(segments, segment => Assert.Matches("^[A-Za-z0-9_-]+$", segment));
    }

    /// <summary>A raw UTF-8 POST with the app's headers and no time-out, run to completion on a played main thread.</summary>
    private (bool Succeeded, int Status) SendLikeTheApp(Uri address, string body)
    {
        using var http = new HttpService(_runtime.MainThread);
        HttpRequest request = http.PostRaw(address.ToString(), Encoding.UTF8.GetBytes(body), "application/json");
        foreach ((string name, string value) in appHeaders)
        {
            request.SetHeader(name, value);
        }

        request.TimeoutSeconds = 0;
        using HttpOperation operation = request.Send();
        Frames.RunUntil(_runtime, () => operation.IsDone, "the request");

        return (operation.Succeeded, operation.StatusCode);
    }
}
