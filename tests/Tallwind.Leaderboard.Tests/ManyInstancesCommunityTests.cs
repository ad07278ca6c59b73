/*
 * Publishes one level six times at once through three service instances, then has six players
 * clear and like it, and checks the answers against the rows in the shared database. The instances
 * have no common memory, so agreement between them has to come from the database. Publishing comes
 * first because the clears need the level's identity and the likes need its code, both read from
 * the publish answers.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tallwind.Leaderboard.Tests;

/// <summary>Three real service processes over one PostgreSQL database: community levels published and liked through any of them.</summary>
public sealed class ManyInstancesCommunityTests
{
    /// <summary>
    /// Players are numbered 1 to 6; number 0 is the publisher, so its proof differs from theirs.
    /// </summary>
    private const int Players = 6;

    [SkippableFact]
    public async Task A_level_published_at_once_through_every_instance_is_one_level_and_each_players_like_counts_once()
    {
        await using var data = await TestStore.CreateAsync("postgres");
        var publicCode = JsonDocument.Parse((await ServiceProcess.RunAsync("board", "create", "--store", data.Address)).Output).RootElement
            .GetProperty("public").GetString()!;
        // Zero quotas let repeated posts from one address through, and zero difficulty workers
        // keep background measuring out of the test.
        var instances = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServiceProcess.ServeAsync(data.Address,
            "--run-quota", "0", "--address-quota", "0", "--publish-quota", "0", "--publish-address-quota", "0", "--difficulty-workers", "0")));
        try
        {
            using var http = new HttpClient();
            // A level the generator made with its proof of clear: no shipped level, so its clears are a community level's.
            var made = Tallwind.Generation.DailyLevel.Make(new DateOnly(2026, 2, 1));
            var level = made.Text;
            var replay = RunJson.Write(made.Proof);
            // The instance number wraps at three, so callers can pass a running index: 4 goes to
            // instance 1.
            async Task<(HttpStatusCode Status, string Body)> PostAsync(int instance, string path, string body)
            {
                using var response = await http.PostAsync(new Uri(instances[instance % 3].BaseAddress, $"/v1/boards/{publicCode}/{path}"),
                    new StringContent(body, Encoding.UTF8, "application/json"));
                return (response.StatusCode, await response.Content.ReadAsStringAsync());
            }

            var publish = $$"""{"level":{{level}},"title":"First climb","name":"maker","proof":"{{Proof(0)}}","run":{{replay}},"simulationVersion":{{SimulationVersion.Current}}}""";
            // Six identical requests, two for each instance, race to create the same level.
            var published = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => PostAsync(i, "levels", publish)));

            Assert.All(published, answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
            // Every answer must carry the same code, including those that lost the race to insert
            // the level.
            var codes = published.Select(answer => JsonDocument.Parse(answer.Body).RootElement.GetProperty("code").GetString()).Distinct().ToArray();
            var code = Assert.Single(codes)!;
            Assert.Equal(1, await data.ScalarAsync("SELECT count(*) FROM community_levels"));
            // The publisher's proof of clear is stored as a run too, and once, although it was
            // sent six times.
            Assert.Equal(1, await data.ScalarAsync("SELECT count(*) FROM runs"));

            // Each player clears it and then likes it through every instance at once, as a client sending again would.
            var identity = JsonDocument.Parse(published[0].Body).RootElement.GetProperty("level").GetString()!;
            await Task.WhenAll(Enumerable.Range(1, Players).Select(async player =>
            {
                // A tap far past the clear gives each player a run text of their own: player 2
                // gets frame 60002. The same text from two players could otherwise count as one
                // run.
                var run = replay.Replace("]}", $",{{\"frame\":{60_000 + player},\"x\":0.5}}]}}", StringComparison.Ordinal);
                var cleared = await PostAsync(player, "runs",
                    $$"""{"level":"{{identity}}","name":"player-{{player}}","proof":"{{Proof(player)}}","run":{{run}},"simulationVersion":{{SimulationVersion.Current}}}""");
                Assert.Equal(HttpStatusCode.OK, cleared.Status);
                // The clear is awaited before the likes are sent, so the player has cleared the
                // level by the time any instance handles them.
                var likes = await Task.WhenAll(Enumerable.Range(0, 3).Select(i => PostAsync(i, $"levels/{code}/likes", $$"""{"proof":"{{Proof(player)}}","like":true}""")));
                Assert.All(likes, answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
                // Three equal likes race; all are answered OK, but exactly one may report that it
                // was counted.
                Assert.Single(likes, answer => answer.Body.Contains("\"counted\":true", StringComparison.Ordinal));
            }));

            Assert.Equal(Players, await data.ScalarAsync("SELECT likes FROM community_levels"));
            Assert.Equal(Players, await data.ScalarAsync("SELECT count(*) FROM community_likes"));
            // Six players plus the publisher, whose own clearing run counts, make 7.
            Assert.Equal(Players + 1, await data.ScalarAsync("SELECT clears FROM community_levels"));
        }
        finally
        {
            // The instances are separate processes and would outlive a failed assertion if they
            // were not disposed here.
            foreach (var (service, _) in instances)
            {
                service.Dispose();
            }
        }
    }

    /// <summary>
    /// Hashing the number gives a proof of 64 hex digits that is the same on every call and differs
    /// between players.
    /// </summary>
    private static string Proof(int player) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes($"community-{player}")));
}
