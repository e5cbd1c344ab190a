/*
 * Checks which addresses count as this machine and that DirectToThisMachineProxy sends those
 * direct while passing the rest to the proxy it wraps. FixedProxy stands in as the inner proxy
 * with one known answer, so a null address can come only from the wrapper.
 */
using System.Net;
using Kestrane.Engine.Net;

namespace Kestrane.Engine.Tests.Net;

public sealed class LocalAddressTests
{
    /// <summary>
    /// The whole 127.x.x.x range and IPv6 ::1 are loopback. Private and link-local addresses are
    /// other hosts, and so is a name that merely begins with localhost.
    /// </summary>
    [Theory]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("http://127.4.5.6/", true)]
    [InlineData("https://[::1]:443/", true)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("http://[fe80::1]/", false)]
    [InlineData("https://consent.example.test/", false)]
    [InlineData("http://localhost.example.test/", false)]
    public void This_machine_bypasses_the_environments_proxy_and_other_hosts_use_it(string url, bool thisMachine)
    {
        var address = new Uri(url);
        var proxy = new DirectToThisMachineProxy(new FixedProxy());

        Assert.Equal(thisMachine, LocalAddress.IsThisMachine(address));
        Assert.Equal(thisMachine ? null : FixedProxy.address, proxy.GetProxy(address));
        Assert.Equal(thisMachine, proxy.IsBypassed(address));
    }

    [Fact]
    public void The_inner_proxys_bypass_list_and_credentials_still_count()
    {
        var inner = new FixedProxy { Bypassed = true };
        var proxy = new DirectToThisMachineProxy(inner);
        var credentials = new NetworkCredential("proxy-user", "proxy-secret");

        proxy.Credentials = credentials;

        // The host is not this machine, so the answer true has to come from the inner proxy.
        Assert.True(proxy.IsBypassed(new Uri("https://consent.example.test/")));
        // Credentials set on the wrapper must reach the inner proxy as the same object.
        Assert.Same(credentials, inner.Credentials);
        Assert.Same(credentials, proxy.Credentials);
        Assert.Throws<ArgumentNullException>(() => LocalAddress.IsThisMachine(null!));
    }

    private sealed class FixedProxy : IWebProxy
    {
        public static readonly Uri address = new("http://proxy.example.test:3128/");

        public bool Bypassed { get; init; }

        public ICredentials? Credentials { get; set; }

        public Uri? GetProxy(Uri destination) => address;

        public bool IsBypassed(Uri host) => Bypassed;
    }
}
