using System.Text.Json;
using Tallwind.Tests.Desktop;
using Tarnix;

namespace Tallwind.Tests.Races;

/// <summary>
/// A race beside a ghost: the ghost stands, frame for frame, where <c>simulate</c> puts the player of its run, holds
/// still while the live game is paused, and the live attempt plays exactly as it would without it.
/// </summary>
public sealed class GhostRaceTests
{
    private static readonly Run Ghost = RaceFixture.RunOf(RaceFixture.Climb(x: 0.6f));

    /// <summary>The player's place in each frame of <c>simulate --trace</c> of the ghost's run on the race's level.</summary>
    private static List<(float x, float y, string state)> SimulatedPath()
    {
        var folder = Directory.CreateTempSubdirectory("tallwind-ghost").FullName;
        try
        {
            var level = HeadlessCommand.Write(folder, "level.json", RaceFixture.ClimbingLevel);
            var taps = HeadlessCommand.Write(folder, "run.json", RunJson.Write(Ghost));
            var trace = Path.Combine(folder, "trace.jsonl");
            var (exit, _, error) = HeadlessCommand.Run("simulate", "--level-file", level, "--taps", taps, "--trace", trace);
            Assert.True(exit == 0, error);
            return [.. File.ReadAllLines(trace).Select(line =>
            {
                var root = JsonDocument.Parse(line).RootElement;
                var p = root.GetProperty("player");
                return (p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle(), root.GetProperty("ingameState").GetString()!);
            })];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_ghost_stands_where_simulate_puts_its_runs_player_in_every_run_frame_and_holds_while_the_game_is_paused()
    {
        var path = SimulatedPath();
        Assert.Equal("Ingame_CompletedLevel", path[^1].state);
        var f = new RaceFixture();
        f.KeepBest(Ghost, 900);
        f.OpenSelection();
        f.OpenRace();
        Assert.True(f.Choose(f.Panel.raceBestTxt!));
        var ghost = GhostRaceController.Of(f.Engine)!;
        var drawer = ghost.drawer!;
        var pause = f.Flow.Views.IngameViewController.playingViewControl!.pauseView!;
        var compared = 0;
        var seen = 0;
        for (var frame = 0; frame < 3000 && ghost.sideWorld is not null; frame++)
        {
            if (frame > 0)
            {
                f.Flow.Step(1);
            }
            if (frame == 60)
            {
                pause.Pause();
                var held = (ghost.framesPlayed, drawer.transform.position);
                f.Flow.Step(40);
                Assert.Equal(held, (ghost.framesPlayed, drawer.transform.position));
                pause.Resume();
            }
            if (ghost.framesPlayed == seen)
            {
                continue;
            }
            // The race began a frame or two ago, inside the tap that chose it; from then on each frame is compared.
            Assert.True(frame == 0 || ghost.framesPlayed == seen + 1, $"{ghost.framesPlayed} ghost frames after {seen}");
            Assert.Equal(AttemptTimesHandler.Of(f.Engine)!.frames, ghost.framesPlayed);
            seen = ghost.framesPlayed;
            Assert.True(drawer.gameObject.activeSelf, $"the ghost is shown in its frame {seen - 1}");
            var (x, y, _) = path[seen - 1];
            Assert.Equal((x, y), (drawer.transform.position.x, drawer.transform.position.y));
            compared++;
        }
        // The ghost played its run to the end of its attempt, which is the trace's last frame but the 120 simulate runs on.
        Assert.Null(ghost.sideWorld);
        Assert.Equal(path.FindIndex(p => p.state == "Ingame_CompletedLevel") + 1, seen);
        Assert.True(compared > 100, $"{compared} frames compared");
        // Its look is the player's own shape, see-through, and nothing it is made of can be touched.
        Assert.Equal(SceneSingletons.Player(f.Engine)!.spriteDrawer!.sprite, drawer.sprite);
        Assert.Equal(GhostRaceController.Alpha, drawer.color.a);
        var colliders = new List<Tallwind.Platform.Collider2D>();
        drawer.gameObject.transform.parent!.gameObject.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
    }

    [Fact]
    public void The_live_attempt_plays_the_same_with_a_ghost_beside_it_as_without_and_the_ghost_leaves_the_players_store_alone()
    {
        var (plain, plainStore, _) = Live(race: false);
        var (raced, racedStore, ghostDiffered) = Live(race: true);
        Assert.True(ghostDiffered, "the ghost went its own way");
        var compared = 0;
        foreach (var (frame, line) in plain)
        {
            if (raced.TryGetValue(frame, out var other))
            {
                Assert.True(line == other, $"run frame {frame}: {line} without a ghost, {other} with one");
                compared++;
            }
        }
        Assert.True(compared > 150, $"{compared} frames compared");
        Assert.Equal(plainStore, racedStore);
    }

    // The live attempt's state after each of its run frames, by run frame.
    private static (Dictionary<int, string> lines, List<KeyValuePair<string, Tallwind.Platform.StoreValue>> store, bool ghostDiffered) Live(bool race)
    {
        var f = new RaceFixture();
        f.KeepBest(Ghost, 900);
        f.OpenSelection();
        if (race)
        {
            f.OpenRace();
            Assert.True(f.Choose(f.Panel.raceBestTxt!));
        }
        else
        {
            f.PlayPlainly();
        }
        f.PressLive(RaceFixture.Climb(x: 0.3f, first: 12, every: 17));
        var lines = new Dictionary<int, string>();
        var differed = false;
        var clock = AttemptTimesHandler.Of(f.Engine)!;
        for (var i = 0; i < 900; i++)
        {
            f.Flow.Step(1);
            lines[clock.frames] = f.LiveLine();
            if (GhostRaceController.Of(f.Engine)?.drawer is { } ghost && ghost.gameObject.activeSelf)
            {
                differed |= ghost.transform.position != SceneSingletons.Player(f.Engine)!.transform.position;
            }
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, f.Ingame.IngameState);
        return (lines, [.. f.Store.Snapshot()], differed);
    }
}
