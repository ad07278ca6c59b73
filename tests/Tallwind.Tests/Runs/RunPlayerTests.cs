/*
 * Plays runs through RunPlayer.Play and checks the outcome: completion, frames played, lives lost,
 * power-ups and the reason for a failure. Shipped replays are the runs that must complete, while
 * StraightUp builds a run that loses its lives on level 2. Where a test needs a frame it can't
 * know beforehand, it steps a GameSimulation itself and reads the frame count from it. The
 * remaining tests cover plays running in parallel, cancellation and level text that can't be read.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Runs;

/// <summary>
/// A run played back on a side world: the shipped replays complete their levels as runs, and a run that does not
/// complete says why, in the frames it was played.
/// </summary>
public sealed class RunPlayerTests
{
    /// <summary>
    /// Levels are numbered from 1 up to the count of packaged ones, so a newly packaged level is
    /// tested without a change here, but needs a replay under the same number.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= GameResources.Packaged().Count("Levels"); level++)
        {
            data.Add(level);
        }
        return data;
    }

    /// <summary>The shipped replay of a level as a run of taps.</summary>
    public static Run ReplayRun(int level)
    {
        Assert.True(RunJson.TryRead(GameResources.Packaged().LoadText($"Replays/{level}")!, out var run, out var problem), problem);
        // A replay in the plain taps form reads with no level and version 0, so both are filled in
        // from the level as it is packaged now and from the current simulation.
        return run with { level = ShippedLevelIndex.IdentityOf(level), simulationVersion = SimulationVersion.Current };
    }

    private static string LevelText(int level) => GameResources.Packaged().LoadText($"Levels/{level}")!;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_replay_completes_its_level_as_a_run_in_the_frames_simulate_counts(int level)
    {
        var run = ReplayRun(level);

        var outcome = RunPlayer.Play(LevelText(level), run, RunLimits.Default);

        Assert.True(outcome.completed, $"level {level}: {outcome.reason} ({outcome.endState} after {outcome.frames} frames)");
        Assert.Equal("", outcome.reason);
        Assert.Equal(0, outcome.livesLost);
        Assert.Empty(outcome.powerUps);
        Assert.False(outcome.revived);
        Assert.Equal(nameof(IngameState.Ingame_CompletedLevel), outcome.endState);
        // Frames count from 0, so a last input in frame 900 means at least 901 frames were played.
        // The upper bound allows 600 more, ten seconds at 60 frames a second, which is also how
        // long a run without inputs is played below.
        Assert.InRange(outcome.frames, run.inputs[^1].frame + 1, run.inputs[^1].frame + 600);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void A_run_of_taps_completes_in_the_frame_its_taps_list_does_under_simulate(int level)
    {
        var run = ReplayRun(level);
        var taps = run.inputs.Select(static i => new Tap(i.frame, i.x)).ToList();
        // The taps go in as the simulation's own tap list here and not as a Run, so the test
        // compares two ways of feeding the same input, with equal frame limits.
        var simulation = new GameSimulation(new SimulationOptions(LevelText(level), taps, RunLimits.Default.maxFrames, 1.0 / 60.0, new MemoryKeyValueStore(), null));
        simulation.Begin();
        // Stepping stops at the first frame that shows the completed state, because any frame
        // played after it would make FramesRun larger than the outcome's count.
        while (!simulation.Done && simulation.Ingame is not { IngameState: IngameState.Ingame_CompletedLevel })
        {
            simulation.StepFrame();
        }

        Assert.Equal(simulation.FramesRun, RunPlayer.Play(LevelText(level), run, RunLimits.Default).frames);
    }

    // Straight up at the middle every 25 frames: level 2's three lives are gone well before its end.
    private static List<RunInput> StraightUp(int until = 3000)
    {
        var inputs = new List<RunInput>();
        // The end is exclusive: the default of 3000 gives 120 taps, in frames 0, 25 and so on up
        // to 2975.
        for (var f = 0; f < until; f += 25)
        {
            inputs.Add(RunInput.Tap(f, 0f));
        }
        return inputs;
    }

    // The run frame in which the revive offer shows when level 2 is climbed straight up.
    private static int ReviveOfferFrame()
    {
        var simulation = new GameSimulation(new SimulationOptions(LevelText(2), [], 5000, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = Run.OfTaps(StraightUp()) });
        simulation.Begin();
        while (!simulation.Done && simulation.Ingame is not { IngameState: IngameState.Ingame_Revive })
        {
            simulation.StepFrame();
        }
        // Had the simulation finished before an offer showed, the count returned below would not
        // be the offer's frame.
        Assert.False(simulation.Done);
        return simulation.RunFrames;
    }

    /// <summary>
    /// The inputs are a function of the offer's frame, which is known only after playing up to it.
    /// In the revive row the taps stop at the offer, the revive comes 30 frames later and taps
    /// resume after that, up to frame 6000 so that they last through the second climb. Three lives
    /// go before the revive and three after it, hence 6.
    /// </summary>
    public static TheoryData<string, int, Func<int, List<RunInput>>, RunLimits, string, bool, int> Outcomes => new()
    {
        { "climbed straight up, lives lost, the offer let run out", 2, _ => StraightUp(), RunLimits.Default, RunPlayer.EndedWithoutFinishing, false, 3 },
        { "a revive taken when offered, then lives lost again", 2, offer => [.. StraightUp().Where(i => i.frame < offer), RunInput.Revive(offer + 30), .. StraightUp(6000).Where(i => i.frame > offer + 30)], RunLimits.Default, RunPlayer.EndedWithoutFinishing, true, 6 },
        { "a replay cut short by the frame limit", 1, _ => [.. ReplayRun(1).inputs], new RunLimits(maxFrames: 100), RunPlayer.OutOfFrames, false, 0 },
        { "no input at all", 1, _ => [], RunLimits.Default, RunPlayer.OutOfFrames, false, 0 },
        { "a revive with no offer", 1, _ => [RunInput.Tap(0, 0f), RunInput.Revive(10)], RunLimits.Default, "the revive in frame 10 came without a revive offer", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_run_that_does_not_complete_says_why(string @case, int level, Func<int, List<RunInput>> inputs, RunLimits limits, string reason, bool revived, int livesLost)
    {
        // Only a row that revives pays for the extra play that finds the offer; the others ignore
        // the argument, so 0 will do.
        var offer = revived ? ReviveOfferFrame() : 0;

        var outcome = RunPlayer.Play(LevelText(level), Run.OfTaps(inputs(offer)), limits);

        Assert.False(outcome.completed, @case);
        Assert.True(reason == outcome.reason, $"{@case}: {outcome.reason}");
        Assert.Equal(revived, outcome.revived);
        Assert.Equal(livesLost, outcome.livesLost);
        // The arms are matched by the text of the case, so renaming a row in Outcomes without
        // renaming it here drops its frame check: it falls to -1, which means no exact count is
        // expected.
        var expectedFrames = @case switch
        {
            "a replay cut short by the frame limit" => 100,
            "no input at all" => 600,
            "a revive with no offer" => 11, // frame 10 is played, without the revive
            _ => -1,
        };
        if (expectedFrames >= 0)
        {
            Assert.Equal(expectedFrames, outcome.frames);
        }
        if (revived)
        {
            Assert.True(outcome.frames > offer + 30, $"{@case}: {outcome.frames}");
        }
    }

    [Fact]
    public void A_power_up_press_puts_it_in_force_from_the_stock_the_run_is_given()
    {
        // Skip(2) drops the taps in frames 0 and 25. The first is put back by hand, so the press
        // in frame 40 falls between taps 0 and 50 and the inputs stay in frame order. The second
        // run differs only in lacking the press, so a different frame count below is the shield's
        // doing.
        var outcome = RunPlayer.Play(LevelText(2), Run.OfTaps([RunInput.Tap(0, 0f), RunInput.PowerUpPress(40, PowerUpType.SHIELD), .. StraightUp().Skip(2)]), RunLimits.Default);
        var without = RunPlayer.Play(LevelText(2), Run.OfTaps([RunInput.Tap(0, 0f), .. StraightUp().Skip(2)]), RunLimits.Default);

        Assert.Equal([PowerUpType.SHIELD], outcome.powerUps);
        Assert.Empty(without.powerUps);
        Assert.NotEqual(without.frames, outcome.frames);
    }

    [Fact]
    public void Runs_played_at_once_on_many_threads_find_what_one_finds_alone()
    {
        var run = ReplayRun(10);
        var text = LevelText(10);
        var alone = RunPlayer.Play(text, run, RunLimits.Default);

        var outcomes = new RunOutcome[8];
        // All eight plays share one run and one level text, so a play that changed either, or kept
        // state in a static, could disturb the others. Each writes only its own slot of the array,
        // which needs no lock.
        Parallel.For(0, outcomes.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => outcomes[i] = RunPlayer.Play(text, run, RunLimits.Default));

        Assert.True(alone.completed);
        Assert.All(outcomes, o => Assert.Equal((alone.completed, alone.frames, alone.livesLost, alone.endState), (o.completed, o.frames, o.livesLost, o.endState)));
    }

    [Fact]
    public void A_cancelled_play_stops_and_a_bad_level_says_why()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelling before the play starts makes the throw independent of timing.
        cancel.Cancel();

        Assert.Throws<OperationCanceledException>(() => RunPlayer.Play(LevelText(1), ReplayRun(1), RunLimits.Default, cancel.Token));
        // Unlike a cancellation, a bad level does not throw: the play returns an outcome with its
        // reason. Only the start is compared, as the parser's detail follows it.
        Assert.StartsWith("the level cannot be read: ", RunPlayer.Play("{\"LevelNumber\": \"one\"}", ReplayRun(1), RunLimits.Default).reason, StringComparison.Ordinal);
        Assert.Equal("the level is empty", RunPlayer.Play("  ", ReplayRun(1), RunLimits.Default).reason);
    }
}
