/*
 * Plays a shipped replay locally to learn its frame count, then posts the same replay to a running
 * board and expects that count back. A second post holds half the taps and must be refused with a
 * reason from the game's own play. Both go through one helper that wraps a run in the request's
 * JSON.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>Runs posted to the service and played on the game's own simulation over the shipped levels.</summary>
public sealed class GameRunVerifierTests
{
    private static readonly string Proof = new('e', 64);

    [Fact]
    public async Task A_shipped_replay_is_recorded_with_the_frames_of_the_games_own_play_and_a_cut_one_is_refused()
    {
        await using var data = TestStore.Sqlite();
        // The fake rules are replaced by the real simulation, and zero quotas keep two posts from
        // one proof and address from being refused for their number.
        await using var board = await TestBoard.StartAsync(data, configure: options => options with
        {
            Verifier = new GameRunVerifier(),
            Quotas = new RunQuotaOptions { PerProof = 0, PerAddress = 0 },
        });
        var level = ShippedLevelIndex.IdentityOf(1);
        var replay = GameResources.Packaged().LoadText("Replays/1")!.Trim();
        var taps = JsonDocument.Parse(replay).RootElement.GetArrayLength();
        RunJson.TryRead(replay, out var run, out _);
        // This local play is the reference: the service must reach the same frame count by itself.
        var played = RunPlayer.Play(ShippedLevelIndex.TryGetText(level, out var text, out _) ? text : "", run, RunLimits.Default);
        Assert.True(played.completed, played.reason);
        // Keeps the first half of the taps, rounded down, with their JSON text unchanged: 9 taps
        // would leave 4.
        var cut = "[" + string.Join(',', JsonDocument.Parse(replay).RootElement.EnumerateArray().Take(taps / 2).Select(tap => tap.GetRawText())) + "]";

        // The claimed single frame is deliberately not the real length, so an answer with the
        // played frames shows that the claim was not taken over. On an empty board that run is
        // also the best and ranks first.
        var accepted = await PostAsync(board, level, replay, claimed: 1);
        var refused = await PostAsync(board, level, cut, claimed: 1);

        Assert.Equal(new Answer(HttpStatusCode.OK, $$"""{"accepted":true,"frames":{{played.frames}},"best":{{played.frames}},"rank":1}"""), accepted);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        Assert.Contains("\"accepted\":false", refused.Body, StringComparison.Ordinal);
        // Half the taps leave the player short of the finish: it falls to its end or waits out the play's frames.
        Assert.Matches($"\"reason\":\"({RunPlayer.EndedWithoutFinishing}|{RunPlayer.OutOfFrames})\"", refused.Body);
    }

    /// <summary>
    /// The run is inserted as raw JSON, not as a quoted string, so it must be a complete JSON
    /// value.
    /// </summary>
    private static Task<Answer> PostAsync(TestBoard board, string level, string run, int claimed) =>
        board.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{board.Codes.Public}/runs")
        {
            Content = new StringContent(
                $$"""{"level":"{{level}}","name":"eve","proof":"{{Proof}}","run":{{run}},"frames":{{claimed}},"simulationVersion":{{SimulationVersion.Current}},"gameVersion":"test"}""",
                Encoding.UTF8, "application/json"),
        });
}
