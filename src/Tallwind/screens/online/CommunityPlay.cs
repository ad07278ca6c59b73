/// <summary>
/// Plays a community level (or the daily one) as a trial: the level a downloaded file holds stands in for one
/// level number, as <c>--level-file</c> plays it, so the player's progress and diamonds stay as they were; its
/// clears are kept and sent to the board like any other level's, by its identity.
/// </summary>
public static class CommunityPlay
{
    /// <summary>Plays the level kept for <paramref name="code"/>; false with why when it is not kept whole or cannot be played here.</summary>
    public static bool TryPlayKept(Engine engine, CommunityFolder folder, string code, bool daily, out string problem)
    {
        if (!folder.TryRead(code, out var text, out var level, out problem))
        {
            return false;
        }
        var shownName = level.title.Length > 0 ? level.title : code;
        if (!LevelTrialHandler.TryBegin(engine, text, LevelTrialHandler.FileLevelNumber(engine), "", out problem, LevelTrialHandler.ShownFileName(shownName)))
        {
            return false;
        }
        var trial = LevelTrialHandler.RegisteredFor(engine)!;
        trial.keepsRuns = true;
        var community = trial.gameObject.GetComponent<CommunityTrial>() ?? trial.gameObject.AddComponent<CommunityTrial>();
        community.Begin(level.boardCode, level.identity, level.title, level.author, daily);
        return true;
    }
}
