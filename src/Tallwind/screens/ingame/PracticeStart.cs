/// <summary>Practice as a screen starts it: a watched replay stops first, as its player would start at another size.</summary>
public static class PracticeStart
{
    /// <summary>Starts practising level <paramref name="level"/>; load the in-game scene next.</summary>
    public static PracticeHandler Begin(Engine engine, int level)
    {
        ReplayWatchHandler.StopAll(engine);
        return PracticeHandler.Begin(engine, level, IngameContent.BuildPracticeCover);
    }
}
