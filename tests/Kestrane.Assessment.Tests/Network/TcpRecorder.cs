/*
 * Listens on a loopback port and records what arrives, for tests that need a silent peer.
 * AcceptAsync runs from construction until Dispose and starts a ReadAsync for each connection,
 * which appends to one shared buffer. Tests read the results from other threads, so the buffer and
 * the client list are locked and the counter is atomic.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>
/// A peer on 127.0.0.1 that accepts every connection, keeps what it is sent, and never answers: a server that
/// hangs, or an address that must receive nothing.
/// </summary>
public sealed class TcpRecorder : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start, which
    /// the constructor calls.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _clients = [];
    private readonly MemoryStream _received = new();
    private int _connections;

    public TcpRecorder()
    {
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Address => $"http://127.0.0.1:{Port}/";

    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Everything received so far, over all connections, read as UTF-8.</summary>
    public string Received
    {
        get
        {
            lock (_received)
            {
                // GetBuffer returns the whole backing array, so the decoding stops at Length.
                return Encoding.UTF8.GetString(_received.GetBuffer(), 0, (int)_received.Length);
            }
        }
    }

    public void Dispose()
    {
        // Stopping makes the pending accept throw, which ends AcceptAsync.
        _listener.Stop();
        lock (_clients)
        {
            _clients.ForEach(c => c.Dispose());
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            // Counted before anything is read, so a connection that sends nothing counts too.
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => ReadAsync(client));
        }
    }

    private async Task ReadAsync(TcpClient client)
    {
        byte[] buffer = new byte[4096];
        try
        {
            NetworkStream stream = client.GetStream();
            int read;
            // A read of 0 means the peer has finished sending; the client stays open until
            // Dispose.
            while ((read = await stream.ReadAsync(buffer)) > 0)
            {
                lock (_received)
                {
                    _received.Write(buffer, 0, read);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException)
        {
        }
    }
}
