namespace Tallwind.Leaderboard;

/// <summary>
/// Plays runs on the game's own headless simulation over the shipped levels: each play builds a side
/// world of its own, so plays run on as many threads as the play queue lets them.
/// </summary>
public sealed class GameRunVerifier : IRunVerifier
{
    /// <summary>More inputs than any clear needs: the longest shipped replay holds under a thousand.</summary>
    public const int MaxInputs = 10_000;

    private static readonly RunLimits Limits = RunLimits.Default;

    public int SimulationVersion => global::SimulationVersion.Current;

    public RunBounds Bounds { get; } = new(MaxInputs, Limits.maxFrames, Limits.framesAfterLastInput);

    public string? LevelText(string identity) => ShippedLevelIndex.TryGetText(identity, out var text, out _) ? text : null;

    public int ShippedLevelNumber(string identity) => ShippedLevelIndex.LevelOf(identity);

    public PlayedRun Play(string levelText, string runJson, CancellationToken cancellationToken)
    {
        if (!RunJson.TryRead(runJson, out var run, out var problem))
        {
            return new PlayedRun(false, 0, 0, [], false, problem);
        }
        RunOutcome outcome;
        try
        {
            outcome = RunPlayer.Play(levelText, run, Limits, cancellationToken);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            // A run the simulation cannot play through is refused with why, never answered as the service's own fault.
            return new PlayedRun(false, 0, 0, [], false, "the run could not be played: " + failure.Message);
        }
        return new PlayedRun(outcome.completed, outcome.frames, outcome.livesLost, [.. outcome.powerUps.Select(kind => kind.ToString())],
            outcome.revived, outcome.reason);
    }
}
