/*
 * Plays the packaged first level in a headless host until the scene reports it complete, then
 * compares one run in three places. The store's best, the single post to the fake board and a
 * fresh replay through RunPlayer must agree. The store and the board are handed to the host before
 * it starts, so the test reads the very objects the game wrote to.
 */
using System.Text.Json.Nodes;
using Tallwind.Platform;
using Tallwind.Tests.Leaderboard;
using Tarnix;

namespace Tallwind.Tests.Players;

/// <summary>A level cleared by the player's own play in the real in-game scene, from the clear to the board's answer.</summary>
public sealed class ClearToBoardTests
{
    [Fact]
    public void A_cleared_level_is_kept_as_the_best_and_posted_to_the_board_as_played()
    {
        var board = new FakeBoard { SpeaksV1 = true };
        var store = new MemoryKeyValueStore();
        store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Ann");
        var host = new HeadlessHost(store: store, resources: GameResources.Packaged(), services: new ServiceSeams { Http = board, Board = board.Board });
        GameScenes.Register(host.Engine);
        GameScenes.Start(host.Engine, SceneNames.Ingame);
        host.Step(1);
        var ingame = SceneSingletons.Ingame(host.Engine)!;

        // At most 100 presses, 25 frames apart, so 2500 frames in all; a level that is not cleared
        // by then fails the next assertion instead of looping for ever.
        for (var i = 0; i < 100 && ingame.IngameState != IngameState.Ingame_CompletedLevel; i++)
        {
            host.PressAt(host.NextFrame, ScriptPoint.WorldX(0f));
            host.Step(25);
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, ingame.IngameState);
        var identity = ShippedLevelIndex.IdentityOf(1);
        Assert.True(RunKeeper.TryBest(store, identity, out var frames, out var best));
        host.Step(120);

        var (_, body) = Assert.Single(board.JsonPosts, p => p.address.EndsWith("/runs", StringComparison.Ordinal));
        var posted = JsonNode.Parse(body)!;
        Assert.Equal((identity, "Ann"), ((string)posted["level"]!, (string)posted["name"]!));
        Assert.Equal(RunJson.Write(best), posted["run"]!.ToJsonString());
        Assert.Equal(0, RunKeeper.WaitingCount(store));
        // Replaying the kept inputs against the level's text shows that the stored frame count
        // follows from the run itself.
        var outcome = RunPlayer.Play(GameResources.Packaged().LoadText("Levels/1")!, best, RunLimits.Default);
        Assert.True(outcome.completed, outcome.reason);
        Assert.Equal(frames, outcome.frames);
    }
}
