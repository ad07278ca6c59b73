using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tallwind.Solving;

namespace Tallwind.Leaderboard;

/// <summary>How the difficulty of new levels is measured in the background.</summary>
public sealed record DifficultyOptions
{
    /// <summary>Levels measured at once; 0 measures none (they stay "unrated").</summary>
    public int Workers { get; init; } = 1;

    /// <summary>Threads each measure plays on.</summary>
    public int ThreadsEach { get; init; } = 2;

    /// <summary>How long one level may take; past it the level stays "unrated".</summary>
    public TimeSpan Deadline { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Whether the measures run below the priority of the rest (the embedded board, beside the game).</summary>
    public bool LowPriority { get; init; }

    /// <summary>How long a worker waits for the queue when it finds it empty.</summary>
    public TimeSpan Idle { get; init; } = TimeSpan.FromSeconds(2);
}

/// <summary>
/// A fixed number of workers taking levels from the store's queue and keeping the solver's difficulty figure of
/// each, read off its creator's clearing run. A claim older than twice the deadline (its instance stopped) is
/// taken again. The popular sort's weekly counts are refreshed on the way.
/// </summary>
internal static class DifficultyWorkers
{
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromMinutes(10);

    public static Task RunAsync(ICommunityStore store, DifficultyOptions options, TimeProvider clock, ILogger log, CancellationToken stop)
    {
        // Started whatever the token says: each worker sees the stop itself, so a service stopped as soon as it
        // started ends its workers quietly instead of with a task cancelled before it ran.
        var workers = Enumerable.Range(0, Math.Max(0, options.Workers)).Select(_ => Task.Factory.StartNew(() => WorkAsync(store, options, clock, log, stop),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap());
        return Task.WhenAll([.. workers, RefreshAsync(store, clock, log, stop)]);
    }

    private static async Task WorkAsync(ICommunityStore store, DifficultyOptions options, TimeProvider clock, ILogger log, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var now = clock.GetUtcNow().UtcDateTime;
                if (await store.TakeDifficultyJobAsync(now, now - (2 * options.Deadline), stop) is not { } job)
                {
                    await Task.Delay(options.Idle, clock, stop);
                    continue;
                }
                double? figure;
                try
                {
                    figure = Measure(job, options, DateTime.UtcNow + options.Deadline);
                }
                catch (Exception failure) when (failure is not OperationCanceledException)
                {
                    // A level the figure cannot play stays unrated rather than being taken again and again.
                    log.LogWarning("Level {Id}'s difficulty could not be measured: {Reason}", job.Id, failure.Message);
                    figure = null;
                }
                await store.DifficultyMeasuredAsync(job.Id, figure, CancellationToken.None);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception failure)
            {
                log.LogWarning("A level's difficulty could not be measured: {Reason}", failure.Message);
                await Task.Delay(options.Idle, clock, CancellationToken.None);
            }
        }
    }

    /// <summary>The figure of the job's level off its clearing run's taps, or null for a run with other inputs or past the deadline.</summary>
    internal static double? Measure(DifficultyJob job, DifficultyOptions options, DateTime deadline)
    {
        var taps = new List<Tap>();
        using (var run = JsonDocument.Parse(job.RunJson))
        {
            foreach (var input in run.RootElement.GetProperty("inputs").EnumerateArray())
            {
                if (!input.TryGetProperty("x", out var x))
                {
                    // The figure moves taps alone; a clear that needs a power-up or a revive is not what it measures.
                    return null;
                }
                taps.Add(new Tap(input.GetProperty("frame").GetInt32(), x.GetSingle()));
            }
        }
        var thread = Thread.CurrentThread;
        var priority = thread.Priority;
        if (options.LowPriority)
        {
            thread.Priority = ThreadPriority.Lowest;
        }
        try
        {
            return LevelDifficulty.Measure(job.Text, taps, job.RunFrames, options.LowPriority ? 1 : options.ThreadsEach, deadline);
        }
        finally
        {
            thread.Priority = priority;
        }
    }

    private static async Task RefreshAsync(ICommunityStore store, TimeProvider clock, ILogger log, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await store.RefreshPopularAsync(clock.GetUtcNow().UtcDateTime, stop);
                await Task.Delay(RefreshEvery, clock, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception failure)
            {
                log.LogWarning("The popular counts could not be refreshed: {Reason}", failure.Message);
                await Task.Delay(RefreshEvery, clock, CancellationToken.None);
            }
        }
    }
}
