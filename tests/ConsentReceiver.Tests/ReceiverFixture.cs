namespace Kestrane.ConsentReceiver.Tests;

/// <summary>A receiver on a free loopback port with its database in a temp folder, fresh for each test.</summary>
public sealed class ReceiverFixture(TimeProvider? time = null) : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "consent-receiver-tests", Guid.NewGuid().ToString("N"));

    public ConsentReceiverHost Receiver { get; private set; } = null!;

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string DatabasePath => Path.Combine(_folder, "records.db");

    public async ValueTask InitializeAsync() =>
        Receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = 0, DatabasePath = DatabasePath, Time = time ?? TimeProvider.System });

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Receiver.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    public Uri Admin(string pathAndQuery) => new(Receiver.BaseAddress, "_admin/" + pathAndQuery);

    /// <summary>Posts <paramref name="body"/> to the consent address with the app's headers.</summary>
    public async Task<HttpResponseMessage> PostAsync(string body, string contentType = "application/json")
    {
        using HttpRequestMessage request = ConsentBodies.Request(Receiver.ConsentAddress, body, contentType);
        return await Client.SendAsync(request);
    }
}
