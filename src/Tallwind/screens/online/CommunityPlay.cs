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
        community.keptAs = code;
        community.Begin(level.boardCode, level.identity, level.title, level.author, daily);
        return true;
    }

    /// <summary>Plays the level kept for <paramref name="code"/> as a trial beside a ghost playing <paramref name="ghost"/>, the run of <paramref name="holder"/>.</summary>
    public static bool TryRace(Engine engine, CommunityFolder folder, string code, bool daily, Run ghost, string holder, out string problem)
    {
        RaceStart.Begin(engine, LevelTrialHandler.FileLevelNumber(engine), ghost, holder);
        if (TryPlayKept(engine, folder, code, daily, out problem))
        {
            return true;
        }
        engine.Registry.Set<RaceRequest>(null);
        return false;
    }

    /// <summary>
    /// Plays <paramref name="run"/> (its taps) on the level kept for <paramref name="code"/> as a watched replay: it
    /// pays, offers and advances nothing, and the trial keeps and sends no run of it and counts no play.
    /// </summary>
    public static bool TryWatch(Engine engine, CommunityFolder folder, string code, bool daily, Run run, out string problem)
    {
        var taps = new List<(int frame, float x)>(run.inputs.Count);
        foreach (var input in run.inputs)
        {
            if (input.kind == RunInputKind.Tap)
            {
                taps.Add((input.frame, input.x));
            }
        }
        engine.Registry.Set<RaceRequest>(null);
        var watch = ReplayWatchHandler.Start(engine, taps, run.setup.playerSize);
        if (!TryPlayKept(engine, folder, code, daily, out problem))
        {
            ReplayWatchHandler.StopAll(engine);
            return false;
        }
        LevelTrialHandler.RegisteredFor(engine)!.keepsRuns = false;
        if (SceneSingletons.Ingame(engine) is { } ingame)
        {
            ingame.WatchReplay(LevelTrialHandler.FileLevelNumber(engine));
            watch.driven = ingame;
        }
        return true;
    }
}
