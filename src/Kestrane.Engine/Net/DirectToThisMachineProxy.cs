using System.Net;

namespace Kestrane.Engine.Net;

/// <summary>
/// The environment's proxy for other machines, never for this one: a request to a loopback address must not travel
/// (in clear, for plain HTTP) to whatever <c>http_proxy</c> names.
/// </summary>
internal sealed class DirectToThisMachineProxy(IWebProxy inner) : IWebProxy
{
    public ICredentials? Credentials
    {
        get => inner.Credentials;
        set => inner.Credentials = value;
    }

    public Uri? GetProxy(Uri destination) => LocalAddress.IsThisMachine(destination) ? null : inner.GetProxy(destination);

    public bool IsBypassed(Uri host) => LocalAddress.IsThisMachine(host) || inner.IsBypassed(host);
}
