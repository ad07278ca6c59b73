/*
 * Runs the game's leaderboard client against a loopback server whose replies each test writes by
 * hand, one checking the request line and the other the handling of a bad reply. Both tests build
 * their game through one helper that points the board at the server and makes each frame wait for
 * the requests in flight. The saved name and level go into the store before the home scene starts,
 * because the start itself sends the record.
 */
using System.Text;
using Tallwind.Platform;
using Tallwind.Tests.Core;
using Tarnix;

namespace Tallwind.Tests.Leaderboard;

/// <summary>The game's board client over real HTTP against a board server that is not ours: what goes on the wire, and what a hostile answer does.</summary>
public sealed class LeaderboardHostileBoardTests
{
    private const string PrivateCode = "p-code";
    private const string PublicCode = "0123456789abcdef01234567";

    /// <summary>
    /// A space becomes a plus, hex digits are lower case, and a character outside ASCII is escaped
    /// byte by byte in UTF-8, so "名" gives three escapes. The dot and underscore stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Zoë [x]^_`.", "Zo%c3%ab+%5bx%5d%5e_%60.")]
    [InlineData("a%41 /?#", "a%2541+%2f%3f%23")]
    [InlineData("名", "%e5%90%8d")]
    public async Task The_record_is_posted_with_its_name_escaped_exactly_as_the_game_escaped_it(string name, string onTheWire)
    {
        await using var server = new LoopbackHttpServer((_, connection, _) => LoopbackHttpServer.AnswerText(connection, "OK"));
        using var http = new HttpClientRequests();
        var game = Game(server, http);
        game.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, name);
        game.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3);

        // The home scene posts the record as it starts.
        game.Flow.Start(SceneNames.Home);
        // The wait before each frame lets the post finish before the request lines are read.
        game.Step(2);

        // Comparing the whole list also proves that the start sends one request and no more.
        Assert.Equal([$"GET /lb/{PrivateCode}/add-pipe/{onTheWire}/3 HTTP/1.1"], server.RequestLines);
    }

    [Theory]
    [InlineData("flood", "Error downloading: The answer is larger than 8 MiB")]
    [InlineData("stall", "Error downloading: The request timed out")]
    public async Task A_board_that_floods_or_stalls_its_answer_is_a_failed_read_logged_once(string kind, string logged)
    {
        await using var server = new LoopbackHttpServer(async (line, connection, stop) =>
        {
            // Only the read of the list gets the bad answer; the other requests must succeed, or
            // the window would not get as far as reading.
            if (!line.Contains("/pipe ", StringComparison.Ordinal))
            {
                await LoopbackHttpServer.AnswerText(connection, "OK");
            }
            else if (kind == "flood")
            {
                // With no Content-Length, the client can learn the size only by counting what
                // arrives.
                await LoopbackHttpServer.WriteHead(connection, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                var block = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("bob|1\n", 10_000)));
                // The loop would send 64 MiB in blocks of 60,000 bytes, far past the 8 MiB limit,
                // so the client has to be the one that stops.
                for (var sent = 0; sent < 64 << 20; sent += block.Length)
                {
                    await connection.WriteAsync(block, stop);
                }
            }
            else
            {
                // The head promises 1000 bytes and 6 arrive, so the client goes on waiting for the
                // rest.
                await LoopbackHttpServer.WriteHead(connection, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nann|5\n");
                await Task.Delay(Timeout.Infinite, stop);
            }
        });
        // The stall waits out a short timeout; the flood gets a long one, so only its size can end it however
        // slowly a loaded machine moves its 8 MiB.
        using var http = new HttpClientRequests { Timeout = TimeSpan.FromMilliseconds(kind == "flood" ? 60_000 : 200) };
        var game = Game(server, http);
        // With a name already saved, the window goes to the list and not to the name panel.
        game.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Ann");

        game.OpenWindow();
        game.FinishListing();

        // Each line is cut to start at the message, and a second failure line would make the list
        // too long.
        Assert.Equal([logged], game.Log.Where(l => l.Contains("Error downloading", StringComparison.Ordinal)).Select(l => l[l.IndexOf("Error downloading", StringComparison.Ordinal)..]));
        // The good "bob" and "ann" rows received before the failure must not be shown.
        Assert.Empty(game.Rows);
        Assert.True(game.Window.leaderboardView!.activeSelf);
    }

    private static LeaderboardFixture Game(LoopbackHttpServer server, IHttpRequests http) =>
        new(http, new OnlineBoard(server.Address + "/lb/", PrivateCode, PublicCode), awaitAnswers: true);
}
