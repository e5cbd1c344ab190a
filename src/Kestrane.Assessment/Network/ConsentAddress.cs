using Kestrane.Engine.Net;

namespace Kestrane.Assessment.Network;

/// <summary>Personal data travels only over HTTPS, or over plain HTTP to this machine (the local receiver).</summary>
internal static class ConsentAddress
{
    public static bool IsAllowed(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        return uri.Scheme == Uri.UriSchemeHttp && LocalAddress.IsThisMachine(uri);
    }
}
