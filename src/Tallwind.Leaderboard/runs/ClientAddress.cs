using System.Net;
using Microsoft.AspNetCore.Http;

namespace Tallwind.Leaderboard;

/// <summary>
/// The address a request came from. X-Forwarded-For is believed only as far as proxies the operator
/// named wrote it: from the connection's own peer backwards, each trusted hop hands over to the
/// address it names, and the first untrusted one is the client. Anyone can send the header, so a
/// request straight from an untrusted peer is that peer's.
/// </summary>
public sealed class ClientAddress(IReadOnlyList<IPNetwork> trustedProxies)
{
    public IPAddress Of(HttpContext context)
    {
        var address = Normal(context.Connection.RemoteIpAddress ?? IPAddress.None);
        if (!IsTrusted(address))
        {
            return address;
        }
        var hops = context.Request.Headers["X-Forwarded-For"]
            .SelectMany(value => (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            .ToArray();
        for (var i = hops.Length - 1; i >= 0; i--)
        {
            if (!IPAddress.TryParse(hops[i], out var hop))
            {
                // A hop the trusted proxy could not read: the proxy itself is the last address known.
                return address;
            }
            address = Normal(hop);
            if (!IsTrusted(address))
            {
                return address;
            }
        }
        return address;
    }

    /// <summary>Reads an address or a network (CIDR) as the operator writes it; null when it is neither.</summary>
    public static IPNetwork? ParseNetwork(string text) =>
        IPNetwork.TryParse(text, out var network) ? network
        : IPAddress.TryParse(text, out var single) ? new IPNetwork(Normal(single), Normal(single).AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128)
        : null;

    private bool IsTrusted(IPAddress address)
    {
        foreach (var network in trustedProxies)
        {
            if (network.Contains(address))
            {
                return true;
            }
        }
        return false;
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
