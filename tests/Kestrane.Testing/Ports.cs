using System.Net;
using System.Net.Sockets;

namespace Kestrane.Testing;

public static class Ports
{
    /// <summary>A loopback port nothing listens on: bound once to learn a free number, then released.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
