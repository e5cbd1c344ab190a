using System.Net;
using System.Net.Sockets;

namespace Kestrane.Engine.Tests.Net;

/// <summary>
/// A peer on 127.0.0.1 that answers every request with the same raw bytes and then closes the connection, for the
/// answers a well-behaved server never gives: repeated headers, a body cut short, no answer at all. A form feed
/// in the answer is a pause: the peer sends what comes before it and waits for <see cref="Continue"/>.
/// </summary>
internal sealed class RawHttpPeer : IDisposable
{
    private const char Pause = '\f';

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[][] _parts;
    private readonly SemaphoreSlim _continue = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public RawHttpPeer(string answer)
    {
        // Split first: ReplaceLineEndings counts a form feed as a line break.
        _parts = [.. answer.Split(Pause).Select(part => System.Text.Encoding.UTF8.GetBytes(part.ReplaceLineEndings("\r\n")))];
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _serving = Task.Run(ServeAsync);
    }

    public string Url { get; }

    /// <summary>Sends the next part after a pause.</summary>
    public void Continue() => _continue.Release();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _serving.Wait();
        }
        catch (AggregateException)
        {
            // Stopped under a pending accept or pause.
        }

        _continue.Dispose();
        _stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (true)
        {
            using TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
            NetworkStream stream = client.GetStream();
            await ReadHeadAsync(stream);
            for (int i = 0; i < _parts.Length; i++)
            {
                if (i > 0)
                {
                    await _continue.WaitAsync(_stop.Token);
                }

                await stream.WriteAsync(_parts[i]);
                await stream.FlushAsync();
            }

            client.Client.Shutdown(SocketShutdown.Both);
        }
    }

    // The request's body, if any, is left unread: every answer here is about what the client receives.
    private static async Task ReadHeadAsync(NetworkStream stream)
    {
        var seen = new List<byte>();
        byte[] one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n')
            {
                return;
            }
        }
    }
}
