/*
 * Starts the embedded board twice over one SQLite file, with the first host disposed before the
 * second opens it. The board codes from the first run are used against the second, so the final
 * read proves that both the board and its scores came from the file.
 */
using System.Net;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class EmbeddedBoardHostTests
{
    [Fact]
    public async Task The_game_s_own_board_serves_on_loopback_and_keeps_its_records_from_one_run_to_the_next()
    {
        await using var data = TestStore.Sqlite();
        BoardCodes codes;
        await using (var host = await EmbeddedBoardHost.StartAsync(data.File))
        {
            Assert.Equal(IPAddress.Loopback.ToString(), host.BaseAddress.Host);
            Assert.EndsWith("/lb/", host.BaseAddress.AbsolutePath, StringComparison.Ordinal);
            codes = await host.CreateBoardAsync();
            using var http = new HttpClient { BaseAddress = host.BaseAddress };
            Assert.Equal("OK", await http.GetStringAsync(""));
            // The game posts at every start; an embedded board never refuses it for speed.
            for (var level = 1; level <= 50; level++)
            {
                // Scores rise from 1 to 50, so the best one is the last posted, and one refusal
                // among the fifty fails the test.
                Assert.Equal("OK", await http.GetStringAsync($"{codes.Private}/add/ann/{level}"));
            }
        }

        await using var again = await EmbeddedBoardHost.StartAsync(data.File);
        using var client = new HttpClient { BaseAddress = again.BaseAddress };
        Assert.StartsWith("ann|50|0||", await client.GetStringAsync($"{codes.Public}/pipe"), StringComparison.Ordinal);
    }
}
