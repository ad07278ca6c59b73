using Microsoft.Extensions.Logging;

namespace Tallwind.Leaderboard;

/// <summary>
/// After an upgrade of the simulation, plays every stored run of an older version again, one at a
/// time beside the clients' plays. A run that still completes takes the new play's result under the
/// new version; one that no longer does keeps its result, listed under its own version apart from the
/// current ranking. Instances sharing a store may each run it: a run noted once is not noted again.
/// </summary>
internal static class RunRecheck
{
    private const int Batch = 64;

    public static async Task RunAsync(IRunStore runs, IRunVerifier verifier, Action<long> changed, ILogger log, CancellationToken ct)
    {
        var version = verifier.SimulationVersion;
        int again = 0, still = 0;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var batch = await runs.RunsToRecheckAsync(version, Batch, ct);
                if (batch.Count == 0)
                {
                    break;
                }
                foreach (var run in batch)
                {
                    var levelText = verifier.LevelText(run.Level);
                    var played = levelText is null
                        ? new PlayedRun(false, 0, 0, [], false, "The service no longer knows the run's level.")
                        : await Task.Run(() => verifier.Play(levelText, run.RunJson, ct), ct);
                    await runs.RecheckedAsync(run.Id, run.Board, version, played, ct);
                    changed(run.Board);
                    again++;
                    still += played.Completed ? 1 : 0;
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Stopped with the service; the next start goes on where this one ended.
        }
        catch (Exception failure)
        {
            log.LogError("Playing stored runs again on simulation version {Version} stopped: {Reason}", version, failure.Message);
        }
        if (again > 0)
        {
            log.LogInformation("Played {Again} stored runs again on simulation version {Version}: {Still} still complete, {Stale} stay under their own version.",
                again, version, still, again - still);
        }
    }
}
