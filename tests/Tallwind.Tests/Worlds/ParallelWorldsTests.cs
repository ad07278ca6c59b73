using Tallwind.Desktop;
using Tallwind.Platform;
using Tallwind.Tests.Leaderboard;
using Tarnix;

namespace Tallwind.Tests.Worlds;

/// <summary>
/// Several games in one process, each on its own thread: each sees only its own singletons and broadcasts,
/// and a headless side world keeps everything it does to itself.
/// </summary>
public sealed class ParallelWorldsTests
{
    // One level from each group of the shipped course, so every obstacle kind and the mixed groups take part.
    private static readonly int[] Levels = [2, 7, 12, 17, 22, 27, 32, 37];

    [Fact]
    public void Eight_shipped_levels_played_at_once_on_eight_threads_trace_as_each_played_alone_and_leave_the_main_world_alone()
    {
        var alone = Levels.Select(Play).ToArray();
        var board = new FakeBoard();
        var main = new LeaderboardFixture(board, board.Board);
        main.Seconds(1);
        var storeBefore = main.Store.Snapshot().ToArray();
        var postsBefore = board.Posts.Count();

        var together = new string[Levels.Length];
        var faults = new Exception?[Levels.Length];
        using var start = new Barrier(Levels.Length + 1);
        var threads = Levels.Select((level, i) => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                together[i] = Play(level);
            }
            catch (Exception e)
            {
                faults[i] = e;
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }
        start.SignalAndWait();
        // The window's world goes on with its frames on this thread while the side worlds play.
        while (threads.Any(t => t.IsAlive))
        {
            main.Step(1);
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(faults, f => Assert.Null(f));
        for (var i = 0; i < Levels.Length; i++)
        {
            Assert.True(alone[i] == together[i], $"level {Levels[i]} played beside the others traces as when played alone");
        }
        Assert.Equal(storeBefore, main.Store.Snapshot().ToArray());
        Assert.Equal(postsBefore, board.Posts.Count());
    }

    /// <summary>The level's shipped replay in a side world of its own: every frame's trace, then the report.</summary>
    private static string Play(int level)
    {
        var resources = GameResources.Packaged();
        Assert.True(InputScriptReader.TryReadTaps(resources.LoadText($"Replays/{level}")!, out var taps, out var problem), problem);
        var trace = new StringWriter();
        var simulation = new GameSimulation(new SimulationOptions(resources.LoadText($"Levels/{level}")!, taps, 60 * 120, 1.0 / 60.0, new MemoryKeyValueStore(), trace));
        simulation.Run();
        Assert.Equal(IngameState.Ingame_CompletedLevel, simulation.Ingame?.IngameState);
        using var report = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(report))
        {
            simulation.WriteReport(json);
        }
        return trace + System.Text.Encoding.UTF8.GetString(report.ToArray());
    }
}
