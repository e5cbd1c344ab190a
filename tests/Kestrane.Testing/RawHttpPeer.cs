using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrane.Testing;

/// <summary>
/// A peer on 127.0.0.1 that answers every request with the same raw bytes and then closes the connection, for the
/// answers a well-behaved server never gives: repeated headers, a body cut short, no answer at all, a body that
/// never ends. A form feed in the answer is a pause: the peer sends what comes before it and waits for
/// <see cref="Continue"/>. Requests are served one connection at a time, each read whole (head and body) first.
/// </summary>
public sealed class RawHttpPeer : IDisposable
{
    private const char Pause = '\f';

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[][] _parts;
    private readonly bool _endless;
    private readonly SemaphoreSlim _continue = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;
    private int _requests;

    /// <param name="answer">The answer, line breaks as "\n" (sent as CRLF).</param>
    /// <param name="endlessBody">
    /// After the answer, send filler bytes until the client goes away: with a head that gives no length, a body
    /// that never ends.
    /// </param>
    public RawHttpPeer(string answer, bool endlessBody = false)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // Split first: ReplaceLineEndings counts a form feed as a line break.
        _parts = [.. answer.Split(Pause).Select(part => Encoding.UTF8.GetBytes(part.ReplaceLineEndings("\r\n")))];
        _endless = endlessBody;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _serving = Task.Run(ServeAsync);
    }

    public string Url { get; }

    /// <summary>Requests read so far (each before its answer went out); read it from any thread.</summary>
    public int Requests => Volatile.Read(ref _requests);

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
            // Stopped under a pending accept, read, write or pause.
        }

        _continue.Dispose();
        _stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (true)
        {
            using TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
            try
            {
                await AnswerAsync(client.GetStream());
                client.Client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception ex) when (ex is IOException or SocketException)
            {
                // The client went away first: it cut the body short or gave up waiting. On to the next one.
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream)
    {
        await ReadRequestAsync(stream, _stop.Token);
        Interlocked.Increment(ref _requests);
        for (int i = 0; i < _parts.Length; i++)
        {
            if (i > 0)
            {
                await _continue.WaitAsync(_stop.Token);
            }

            await stream.WriteAsync(_parts[i], _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }

        byte[] filler = new byte[64 * 1024];
        Array.Fill(filler, (byte)'x');
        while (_endless)
        {
            await stream.WriteAsync(filler, _stop.Token);
        }
    }

    // The body is read too, by its Content-Length: unread bytes left behind at the close would make the kernel
    // reset the connection, and the client could lose the answer to that.
    private static async Task ReadRequestAsync(NetworkStream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (await stream.ReadAsync(one, stop) == 1)
        {
            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
            {
                break;
            }
        }

        int length = ContentLength(Encoding.ASCII.GetString([.. head]));
        byte[] body = new byte[4096];
        for (int left = length; left > 0;)
        {
            int read = await stream.ReadAsync(body.AsMemory(0, Math.Min(left, body.Length)), stop);
            if (read == 0)
            {
                return;
            }

            left -= read;
        }
    }

    private static int ContentLength(string head)
    {
        foreach (string line in head.Split("\r\n"))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line[(colon + 1)..].Trim(), out int length))
            {
                return length;
            }
        }

        return 0;
    }
}
