/// <summary>A race asked for: level <c>level</c> played beside the ghost of <c>ghost</c>, the run of <c>holder</c> ("YOUR BEST" or the record's holder).</summary>
public sealed record RaceRequest(int level, Run ghost, string holder);

/// <summary>
/// A race as a screen starts it: the next in-game scene built plays beside a ghost. The request is taken by that
/// scene's build, so the scenes after it (replay, next level) play without one.
/// </summary>
public static class RaceStart
{
    /// <summary>Asks for a race of level <paramref name="level"/>; load the in-game scene next.</summary>
    public static void Begin(Engine engine, int level, Run ghost, string holder)
    {
        ReplayWatchHandler.StopAll(engine);
        engine.Registry.Set(new RaceRequest(level, ghost, holder));
    }

    /// <summary>The race asked for, once: the in-game scene's build takes it.</summary>
    public static RaceRequest? Take(Engine engine)
    {
        var request = engine.Registry.Get<RaceRequest>();
        engine.Registry.Set<RaceRequest>(null);
        return request;
    }
}
