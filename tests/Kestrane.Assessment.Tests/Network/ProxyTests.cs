/*
 * Observes, from the proxy's side, what a process with proxy variables set sends out. The
 * constructor writes the template to a temporary folder, RunChild starts the child with the
 * address, that template and a store path, and a test compares the exit code with what a
 * TcpRecorder saw. Exit code 0 means the record was accepted and 1 that the attempt failed.
 */
using System.Diagnostics;
using System.Reflection;
using Kestrane.ConsentReceiver;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// The consent record and an environment proxy (http_proxy, https_proxy): the submission runs in a child process
/// (tests/ConsentChild), since .NET reads the environment's proxy once per process, with a recorder as the proxy.
/// </summary>
public sealed class ProxyTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test, so no run finds the store.db of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"kestrane-proxy-{Guid.NewGuid():N}");

    public ProxyTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "template.txt"), ConsentFixture.Template);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_record_for_this_machine_goes_straight_to_it_and_never_to_the_proxy()
    {
        await using ConsentReceiverHost receiver = await ConsentFixture.StartReceiverAsync();
        using var proxy = new TcpRecorder();

        (int exit, string output) = RunChild(receiver.ConsentAddress.ToString(), proxy);

        Assert.True(exit == 0, $"The record was not accepted: {output}");
        Assert.Single(await receiver.Store.ListAsync("aoife.obrien@clinic.ie", CancellationToken.None));
        // Not even an empty connection to the proxy is allowed.
        Assert.Equal(0, proxy.Connections);
    }

    [Fact]
    public void A_record_for_another_machine_is_only_tunnelled_through_the_proxy()
    {
        using var proxy = new TcpRecorder();

        (int exit, string output) = RunChild("https://consent.example.test/consent/v1/consentreceipts", proxy);

        // The recorder never answers the CONNECT, so no tunnel opens and the attempt has to fail.
        Assert.True(exit == 1, $"Expected one failed attempt: {output}");
        // CONNECT names only host and port, here the https default 443. A proxied plain request
        // would show the record in this text.
        Assert.StartsWith("CONNECT consent.example.test:443 ", proxy.Received, StringComparison.Ordinal);
        Assert.DoesNotContain("O'Brien", proxy.Received, StringComparison.Ordinal);
        Assert.DoesNotContain("clinic.ie", proxy.Received, StringComparison.Ordinal);
        Assert.DoesNotContain(ConsentFixture.Token[..40], proxy.Received, StringComparison.Ordinal);
    }

    private (int Exit, string Output) RunChild(string consentAddress, TcpRecorder proxy)
    {
        var start = new ProcessStartInfo(Dotnet.Host())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dotnet host takes the assembly first; what follows are the child's own arguments, in
        // the order it expects.
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(consentAddress);
        start.ArgumentList.Add(Path.Combine(_folder, "template.txt"));
        start.ArgumentList.Add(Path.Combine(_folder, "store.db"));
        // Environment names are case-sensitive on Unix, so both spellings are set.
        foreach (string name in new[] { "http_proxy", "HTTP_PROXY", "https_proxy", "HTTPS_PROXY", "all_proxy", "ALL_PROXY" })
        {
            start.Environment[name] = proxy.Address;
        }

        // An inherited exemption could bypass the proxy and let the direct-connection test pass
        // for the wrong reason.
        start.Environment.Remove("no_proxy");
        start.Environment.Remove("NO_PROXY");
        using Process child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd() + child.StandardError.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output);
    }

    private static string ChildAssembly()
    {
        string? path = typeof(ProxyTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "ConsentChild")?.Value;
        // File.Exists is false for null, so missing metadata fails with this message too, and path
        // is not null afterwards.
        Assert.True(File.Exists(path), $"ConsentChild was not built at '{path}': build the test project first.");
        return path!;
    }

}
