/*
 * Makes the level of one fixed date through DailyLevel.Make and checks it from several sides: made
 * again, replayed, read back under limits, refused once and cancelled. The fixture holds the first
 * result, and the tests only read it and compare it with levels they make themselves. Replays go
 * through GameSimulation and RunPlayer, which must both agree with the frame count the generator
 * recorded.
 */
using Tallwind.Generation;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Generation;

/// <summary>The daily level made once for the class: each generation plays its course three times, so it is shared.</summary>
public sealed class ChristmasDaily
{
    public static readonly DateOnly Date = new(2026, 12, 25);

    /// <summary>
    /// Made when xUnit builds the fixture, once for each test class that asks for it and before
    /// that class's tests run.
    /// </summary>
    public GeneratedLevel Made { get; } = DailyLevel.Make(Date);
}

/// <summary>
/// The day's level is one level wherever it is made, is proven by its own run, and keeps within what a published
/// level may hold; a seed that fails a check gives way to the next.
/// </summary>
public sealed class DailyLevelTests(ChristmasDaily daily) : IClassFixture<ChristmasDaily>
{
    [Fact]
    public void The_same_date_gives_the_same_level_and_proof_made_again_on_two_threads_at_once()
    {
        var made = new GeneratedLevel[2];
        var threads = new Thread[2];
        for (var i = 0; i < threads.Length; i++)
        {
            // The lambda needs its own copy: the loop shares one i, which may have moved on, even
            // to 2 and past the array, by the time the thread reads it.
            var slot = i;
            threads[i] = new Thread(() => made[slot] = DailyLevel.Make(ChristmasDaily.Date));
            threads[i].Start();
        }
        // Both threads must have ended before the array is read, or a slot could still be null.
        foreach (var thread in threads)
        {
            thread.Join();
        }
        foreach (var again in made)
        {
            Assert.Equal(daily.Made.Text, again.Text);
            Assert.Equal(RunJson.Write(daily.Made.Proof), RunJson.Write(again.Proof));
            Assert.Equal(daily.Made.Attempt, again.Attempt);
        }
    }

    [Fact]
    public void Another_date_gives_another_level()
    {
        var next = DailyLevel.Make(ChristmasDaily.Date.AddDays(1));
        Assert.NotEqual(daily.Made.Text, next.Text);
        Assert.NotEqual(daily.Made.Proof.level, next.Proof.level);
    }

    [Fact]
    public void The_proof_finishes_the_level_in_the_headless_simulation_and_the_run_player_with_no_life_lost()
    {
        var proof = daily.Made.Proof;
        Assert.Equal(LevelIdentity.Of(daily.Made.Level), proof.level);
        Assert.Equal(SimulationVersion.Current, proof.simulationVersion);
        // The run goes through its JSON form first, so what is replayed below is what a reader of
        // a proof file would get.
        Assert.True(RunJson.TryRead(RunJson.Write(proof), out var read, out var problem), problem);
        var simulation = new GameSimulation(new SimulationOptions(daily.Made.Text, [], 72_000, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = read });
        simulation.Run();
        Assert.Equal(IngameState.Ingame_CompletedLevel, simulation.Ingame!.IngameState);
        Assert.Equal(0, simulation.LivesLost);
        Assert.Equal(daily.Made.ProofFrames, simulation.CompletedInRunFrames);
        // At 60 frames a second this asks for a course of 30 to 65 seconds, that is 1800 to 3900
        // frames.
        Assert.InRange(simulation.CompletedInRunFrames, 30 * 60, 65 * 60);
        var outcome = RunPlayer.Play(daily.Made.Text, read, RunLimits.Default);
        Assert.True(outcome.completed, outcome.reason);
        Assert.Equal((daily.Made.ProofFrames, 0, false), (outcome.frames, outcome.livesLost, outcome.revived));
        Assert.Empty(outcome.powerUps);
    }

    [Fact]
    public void The_level_keeps_within_a_published_levels_limits_and_is_a_varied_course()
    {
        var made = daily.Made;
        var reading = LevelReader.Read(made.Text, new LevelLimits(256 * 1024, 2000));
        Assert.Null(reading.Refusal);
        Assert.Empty(reading.Problems);
        var level = reading.Level!;
        // Writing the read level must give back the same text, so reading loses nothing and the
        // text is already in the writer's own form.
        Assert.Equal(made.Text, level.ToJson());
        Assert.InRange(level.ListCollectableItemData.Count, 8, CourseGenerator.MaxGems);
        int[] kinds =
        [
            level.ListSingleObstacleData.Count, level.ListScrollerObstacleData.Count, level.ListMoverObstacleData.Count,
            level.ListRotatorObstacleData.Count, level.ListScalerObstacleData.Count,
        ];
        // At least four of the five obstacle lists must hold something; counts of 3, 0, 5, 2, 1
        // pass, and a second zero fails.
        Assert.True(kinds.Count(static n => n > 0) >= 4, $"kinds laid: {string.Join(", ", kinds)}");
        Assert.InRange(kinds.Sum() + level.ListCollectableItemData.Count, 30, 2000);
        // The generator's version is part of what the level is, so a new generator makes a new daily.
        Assert.Equal(DailyLevel.LevelNumberOf(ChristmasDaily.Date), level.LevelNumber);
        // The date's digits are followed by two places for the version: version 3 would give
        // 2026122503. A version of 100 would give 2026122600, the base number of the next day.
        Assert.Equal(2026122500 + DailyLevel.GeneratorVersion, level.LevelNumber);
    }

    [Fact]
    public void A_seed_that_fails_a_check_gives_way_to_the_next_in_order()
    {
        // The check returns a reason to refuse a candidate or null to let it pass. Refusing
        // attempt 0 alone leads to attempt 1, with the reason kept under seed 0.
        var made = DailyLevel.Make(ChristmasDaily.Date, c => c.Attempt == 0 ? "refused by the test" : null);
        Assert.Equal(1, made.Attempt);
        Assert.Equal(["seed 0: refused by the test"], made.Refused);
        Assert.NotEqual(daily.Made.Text, made.Text);
        // The fallback level needs its own proof, so it is replayed too; the shared level's proof
        // belongs to another text.
        var simulation = new GameSimulation(new SimulationOptions(made.Text, [], 72_000, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = made.Proof });
        simulation.Run();
        Assert.Equal(made.ProofFrames, simulation.CompletedInRunFrames);
    }

    [Fact]
    public void A_cancelled_making_stops_with_the_cancellation()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // Assert.Throws wants exactly this type, so a derived TaskCanceledException would fail the
        // test.
        Assert.Throws<OperationCanceledException>(() => DailyLevel.Make(ChristmasDaily.Date, cancel.Token));
    }
}
