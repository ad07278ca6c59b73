/*
 * Measures a generated level directly through the worker's measuring function, then runs the
 * worker loop itself with a token that is already cancelled. The generator supplies both the level
 * and a clearing run, so the figure is taken from a run known to fit the level.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Tallwind.Generation;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>The solver's difficulty figure as the board's workers take it, off a level's clearing run.</summary>
public sealed class DifficultyWorkersTests
{
    [Fact]
    public void A_level_is_measured_off_its_clearing_taps_and_a_run_with_other_inputs_or_past_its_deadline_stays_unrated()
    {
        var made = DailyLevel.Make(new DateOnly(2026, 2, 1));
        var run = RunJson.Write(made.Proof);
        var job = new DifficultyJob(1, made.Level.ToJson(), run, made.ProofFrames);
        var options = new DifficultyOptions { ThreadsEach = 2 };

        // The farthest possible deadline leaves the solver free to finish; the next call passes
        // one a day gone and must give null.
        var figure = DifficultyWorkers.Measure(job, options with { LowPriority = true }, DateTime.MaxValue);
        var late = DifficultyWorkers.Measure(job, options, DateTime.UtcNow.AddDays(-1));
        // The replacement reopens the inputs array at its closing brackets and appends a revive,
        // an input that is not a tap, so the run gives no figure.
        var helped = DifficultyWorkers.Measure(job with { RunJson = run.Replace("]}", ",{\"frame\":99999,\"revive\":true}]}", StringComparison.Ordinal) }, options, DateTime.MaxValue);

        Assert.NotNull(figure);
        Assert.InRange(figure.Value, 0.1, 100);
        Assert.Null(late);
        Assert.Null(helped);
    }

    [Fact]
    public async Task Workers_stopped_before_they_start_end_quietly()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("difficulty-").FullName, "boards.db");
        await using var store = SqliteBoardStore.Open(file);
        using var stop = new CancellationTokenSource();
        // Cancelled before the loop starts, so the test passes if the awaited call returns without
        // throwing.
        await stop.CancelAsync();

        // A service disposed as soon as it started awaits its workers; they must not fail it.
        await DifficultyWorkers.RunAsync(store, new DifficultyOptions { Workers = 3 }, TimeProvider.System, NullLogger.Instance, stop.Token);
    }
}
