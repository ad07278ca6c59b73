using System.Net;
using Microsoft.AspNetCore.Http;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>Which address a request counts as, from its peer and its X-Forwarded-For.</summary>
public sealed class ClientAddressTests
{
    [Theory]
    // No proxy named: the header is anyone's to write and counts for nothing.
    [InlineData("", "10.0.0.1", "203.0.113.5", "10.0.0.1")]
    // A named proxy hands over to the address it names.
    [InlineData("10.0.0.1", "10.0.0.1", "203.0.113.5", "203.0.113.5")]
    [InlineData("10.0.0.0/8", "10.1.2.3", "203.0.113.5", "203.0.113.5")]
    // Read from the right: what the client wrote itself before the proxy's hop is not believed.
    [InlineData("10.0.0.1", "10.0.0.1", "198.51.100.7, 203.0.113.5", "203.0.113.5")]
    // A chain of named proxies is walked through to the first untrusted hop.
    [InlineData("10.0.0.0/8", "10.0.0.1", "198.51.100.7, 203.0.113.5, 10.0.0.2", "203.0.113.5")]
    // A peer that is no named proxy is the client, whatever it sends.
    [InlineData("10.0.0.1", "192.0.2.9", "203.0.113.5", "192.0.2.9")]
    // A proxy without the header, or with a hop it could not read, is itself the last address known.
    [InlineData("10.0.0.1", "10.0.0.1", "", "10.0.0.1")]
    [InlineData("10.0.0.1", "10.0.0.1", "not-an-address", "10.0.0.1")]
    // An IPv4 peer seen as IPv6 is the same peer.
    [InlineData("10.0.0.1", "::ffff:10.0.0.1", "2001:db8::5", "2001:db8::5")]
    public void The_client_is_the_first_hop_no_named_proxy_wrote(string proxies, string peer, string forwardedFor, string client)
    {
        var trusted = proxies.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => ClientAddress.ParseNetwork(p)!.Value).ToArray();
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(peer);
        if (forwardedFor.Length > 0)
        {
            context.Request.Headers["X-Forwarded-For"] = forwardedFor;
        }

        Assert.Equal(IPAddress.Parse(client), new ClientAddress(trusted).Of(context));
    }

    [Theory]
    [InlineData("10.0.0.1", true)]
    [InlineData("10.0.0.0/8", true)]
    [InlineData("2001:db8::/32", true)]
    [InlineData("10.0.0.0/33", false)]
    [InlineData("proxy.example", false)]
    public void A_proxy_is_an_address_or_a_network(string text, bool valid)
    {
        Assert.Equal(valid, ClientAddress.ParseNetwork(text) is not null);
    }
}
