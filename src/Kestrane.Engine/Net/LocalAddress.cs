using System.Net;

namespace Kestrane.Engine.Net;

/// <summary>Whether an address names this machine: "localhost" or a loopback IP, IPv4 or IPv6.</summary>
public static class LocalAddress
{
    public static bool IsThisMachine(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));
    }
}
