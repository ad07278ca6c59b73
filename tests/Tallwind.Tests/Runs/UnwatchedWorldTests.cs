/*
 * Plays each run twice from the same level text, once with Unwatched set and once without, and
 * demands equal traces and equal outcomes. Runs supplies the shipped replays, borrowed from
 * RunPlayerTests, and two made-up runs on level 2; Play gives each simulation its own store and
 * trace writer, so nothing carries over from one to the other.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Runs;

/// <summary>
/// A world nobody watches (the board's plays, a race's ghost) leaves out what only shows, and plays exactly as a
/// watched one: the same trace, frame by frame, for every shipped replay and for runs with power-ups and a revive.
/// </summary>
public sealed class UnwatchedWorldTests
{
    public static TheoryData<string, int, Run> Runs()
    {
        var data = new TheoryData<string, int, Run>();
        for (var level = 1; level <= GameResources.Packaged().Count("Levels"); level++)
        {
            data.Add($"the shipped replay of level {level}", level, RunPlayerTests.ReplayRun(level));
        }
        // 120 taps at the middle, in frames 0, 25 and so on up to 2975.
        var climb = Enumerable.Range(0, 120).Select(static i => RunInput.Tap(i * 25, 0f)).ToList();
        data.Add("power-ups pressed on the way up", 2, Run.OfTaps([climb[0], RunInput.PowerUpPress(40, PowerUpType.SHIELD), RunInput.PowerUpPress(400, PowerUpType.BLAST), RunInput.PowerUpPress(800, PowerUpType.SPEED), .. climb.Skip(2)]));
        // Taps end at frame 1975. The revives then fall on the even frames from 4002 to 5200,
        // inside the 6000 frames that Play allows.
        data.Add("lives lost, a revive asked for each frame", 2, Run.OfTaps([.. climb.Take(80), .. Enumerable.Range(2001, 600).Select(static f => RunInput.Revive(f * 2))]));
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void An_unwatched_world_plays_a_run_as_a_watched_one(string what, int level, Run run)
    {
        var watched = Play(level, run, unwatched: false);
        var unwatched = Play(level, run, unwatched: true);

        // Two empty traces would be equal and prove nothing.
        Assert.True(watched.trace.Length > 0, what);
        Assert.Equal(watched.trace, unwatched.trace);
        Assert.Equal(watched.outcome, unwatched.outcome);
    }

    private static (string trace, string outcome) Play(int level, Run run, bool unwatched)
    {
        var trace = new StringWriter();
        var text = GameResources.Packaged().LoadText($"Levels/{level}")!;
        var simulation = new GameSimulation(new SimulationOptions(text, [], 6000, 1.0 / 60.0, new MemoryKeyValueStore(), trace) { Run = run, Unwatched = unwatched });
        simulation.Run();
        // The input problem is part of the outcome, so a run that is stopped by a bad input must
        // be stopped for the same reason in both worlds.
        var outcome = $"{simulation.RunFrames} {simulation.CompletedInRunFrames} {simulation.LivesLost} {string.Join(",", simulation.PowerUpsTaken)} {simulation.InputProblem} {simulation.Ingame?.IngameState} {simulation.Ingame?.IsRevived}";
        return (trace.ToString(), outcome);
    }
}
