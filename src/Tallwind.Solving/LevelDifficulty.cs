namespace Tallwind.Solving;

/// <summary>The solver's difficulty figure of a level, read off a tap list known to clear it, for those outside the solver.</summary>
public static class LevelDifficulty
{
    /// <summary>
    /// The figure of <paramref name="levelText"/> from <paramref name="taps"/>, which complete it in frame
    /// <paramref name="completedFrame"/>, played on <paramref name="workers"/> threads; null once
    /// <paramref name="deadline"/> (UTC) has passed.
    /// </summary>
    public static double? Measure(string levelText, IReadOnlyList<Tap> taps, int completedFrame, int workers, DateTime deadline)
    {
        var pool = new WorkerPool(levelText, Math.Max(1, workers)) { deadline = deadline };
        return DifficultyFigure.Measure(pool, taps, completedFrame, deadline)?.figure;
    }
}
