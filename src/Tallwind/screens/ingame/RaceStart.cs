/// <summary>A race asked for: level <c>level</c> played beside the ghost of <c>ghost</c>, the run of <c>holder</c> ("YOUR BEST" or the record's holder).</summary>
public sealed record RaceRequest(int level, Run ghost, string holder);

/// <summary>
/// A race as a screen starts it: the in-game scenes built next play beside a ghost, as long as they play the race's
/// level (replay and restart race again, the next level plays alone), until a scene other than play is built.
/// </summary>
public static class RaceStart
{
    /// <summary>Asks for a race of level <paramref name="level"/>; load the in-game scene next.</summary>
    public static void Begin(Engine engine, int level, Run ghost, string holder)
    {
        ReplayWatchHandler.StopAll(engine);
        engine.Registry.Set(new RaceRequest(level, ghost, holder));
    }

    /// <summary>The race asked for, or null.</summary>
    public static RaceRequest? Asked(Engine engine) => engine.Registry.Get<RaceRequest>();

    /// <summary>A scene other than play (or the loading screen on the way to it) ends the race.</summary>
    public static void OnSceneBuilding(Engine engine, string sceneName)
    {
        if (sceneName is not (SceneNames.Ingame or SceneNames.Loading))
        {
            engine.Registry.Set<RaceRequest>(null);
        }
    }
}
