using System.Net;
using System.Net.Sockets;

namespace Kestrane.Engine.Tests.Net;

/// <summary>
/// A peer on 127.0.0.1 that answers every request with the same raw bytes and then closes the connection, for the
/// answers a well-behaved server never gives: repeated headers, a body cut short, no answer at all.
/// </summary>
internal sealed class RawHttpPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[] _answer;
    private readonly Task _serving;

    public RawHttpPeer(string answer)
    {
        _answer = System.Text.Encoding.UTF8.GetBytes(answer.ReplaceLineEndings("\r\n"));
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _serving = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public void Dispose()
    {
        _listener.Stop();
        try
        {
            _serving.Wait();
        }
        catch (AggregateException)
        {
            // The listener stopped under a pending accept.
        }
    }

    private async Task ServeAsync()
    {
        while (true)
        {
            using TcpClient client = await _listener.AcceptTcpClientAsync();
            NetworkStream stream = client.GetStream();
            await ReadHeadAsync(stream);
            await stream.WriteAsync(_answer);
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
