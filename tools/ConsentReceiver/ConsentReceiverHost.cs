using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kestrane.ConsentReceiver;

/// <summary>
/// The local stand-in for the consent service, on Kestrel at 127.0.0.1 only. Start it in-process (tests) or
/// through Program (<c>dotnet run --project tools/ConsentReceiver -- --port 5178 --db path</c>).
/// <code>
/// await using var receiver = await ConsentReceiverHost.StartAsync(new() { Port = 0, DatabasePath = file });
/// post to receiver.ConsentAddress ...
/// </code>
/// </summary>
public sealed class ConsentReceiverHost : IAsyncDisposable
{
    /// <summary>Where consent records are posted.</summary>
    public const string ConsentPath = "/consent/v1/consentreceipts";

    private readonly WebApplication _app;

    private ConsentReceiverHost(WebApplication app, Uri baseAddress, ConsentStore store, FaultInjector faults)
    {
        _app = app;
        BaseAddress = baseAddress;
        Store = store;
        Faults = faults;
    }

    /// <summary>The bound address, such as http://127.0.0.1:5178/.</summary>
    public Uri BaseAddress { get; }

    public Uri ConsentAddress => new(BaseAddress, ConsentPath);

    public ConsentStore Store { get; }

    public FaultInjector Faults { get; }

    public static async Task<ConsentReceiverHost> StartAsync(ConsentReceiverOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        // No args and the tool's own folder: an in-process host reads nothing of the test's configuration.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        }

        options.ConfigureLogging?.Invoke(builder.Logging);

        // The framework's request lines carry query strings, and a record listing's query holds an e-mail.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });

        WebApplication app = builder.Build();
        var store = new ConsentStore(options.DatabasePath);
        var faults = new FaultInjector();
        ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ConsentReceiver");
        ConsentEndpoint.Map(app, options, store, faults, logger);
        if (options.EnableAdmin)
        {
            AdminEndpoints.Map(app, store, faults);
        }

        await app.StartAsync(cancellation).ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ConsentReceiverHost(app, new Uri(address.TrimEnd('/') + "/"), store, faults);
    }

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
