namespace Tallwind.Generation;

/// <summary>Plays a proof on a level text as the board checks a clearing run, on a side world of its own.</summary>
internal static class ProofPlay
{
    /// <summary>Whether the run finishes the level with no life lost, and the run frames it took (or played, if not).</summary>
    public static (bool completed, int frames, string reason) Play(string levelText, Run run, CancellationToken cancel)
    {
        var outcome = RunPlayer.Play(levelText, run, RunLimits.Default, cancel);
        if (outcome.completed && outcome.livesLost > 0)
        {
            return (false, outcome.frames, $"it loses {outcome.livesLost} lives on the way");
        }
        return (outcome.completed, outcome.frames, outcome.reason);
    }
}
