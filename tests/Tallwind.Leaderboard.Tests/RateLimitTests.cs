/*
 * Starts a real board server with a chosen request allowance and counts answers until one is
 * refused. ClientFrom supplies the second client, which reaches the same server from another
 * loopback address and so must have an allowance of its own.
 */
using System.Net;
using System.Net.Sockets;

namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// Each client address gets its own allowance. The window is long so that the count, not the
/// speed of the machine, decides which request is refused.
/// </summary>
public sealed class RateLimitTests
{
    private static readonly TimeSpan LongWindow = TimeSpan.FromHours(1);

    [Fact]
    public async Task Past_its_allowance_an_address_is_answered_429_while_another_address_is_served()
    {
        await using var data = await TestStore.CreateAsync("sqlite");
        await using var board = await TestBoard.StartAsync(data, rateLimit: 5, rateLimitWindow: LongWindow);

        // Five posts, with scores 0 to 4, use up the allowance of 5 exactly.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await board.AddAsync("ann", i)).Status);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await board.AddAsync("ann", 99)).Status);
        // The health path draws on the same allowance as the posts.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await board.GetAsync("health")).Status);

        using var neighbour = ClientFrom(IPAddress.Parse("127.0.0.2"), board.Server.BaseAddress);
        using var answer = await neighbour.GetAsync($"{board.Codes.Public}/pipe");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The entry shows 4, the last score accepted, so the refused 99 was not stored.
        Assert.StartsWith("ann|4|", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_rate_limit_of_0_refuses_nothing()
    {
        await using var data = await TestStore.CreateAsync("sqlite");
        await using var board = await TestBoard.StartAsync(data, rateLimit: 0, rateLimitWindow: LongWindow);

        // With 0 read as no limit, 100 requests from one address inside the same hour all pass.
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await board.GetAsync("health")).Status);
        }
    }

    /// <summary>A client whose connections come from <paramref name="local"/> (any 127.x address is this machine).</summary>
    private static HttpClient ClientFrom(IPAddress local, Uri baseAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Binding before connecting fixes the source address that the server sees; port 0
                // lets the system pick a free port.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The stream owns the socket from here on, so closing the connection closes both.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream has taken the socket over when binding or connecting fails, so it is
                // released here.
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = baseAddress };
}
