namespace Kestrane.ConsentReceiver.Tests;

/// <summary>A receiver on a free loopback port with its database in a temp folder, fresh for each test.</summary>
public sealed class ReceiverFixture : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "consent-receiver-tests", Guid.NewGuid().ToString("N"));

    public ConsentReceiverHost Receiver { get; private set; } = null!;

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string DatabasePath => Path.Combine(_folder, "records.db");

    public async Task InitializeAsync() =>
        Receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = 0, DatabasePath = DatabasePath });

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Receiver.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    public Uri Admin(string pathAndQuery) => new(Receiver.BaseAddress, "_admin/" + pathAndQuery);
}
