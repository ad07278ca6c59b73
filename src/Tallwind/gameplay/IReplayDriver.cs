/// <summary>A component that presses a recorded run's taps into its world: a watched replay.</summary>
public interface IReplayDriver
{
    /// <summary>The size reduction the run was played with, in percent of the player's scale; packaged replays were found with none.</summary>
    float sizeReduction => 0f;

    /// <summary>Whether a replay plays in this engine.</summary>
    static bool IsPlaying(Engine engine) => Playing(engine) is not null;

    /// <summary>The replay playing in this engine, or null.</summary>
    static IReplayDriver? Playing(Engine engine)
    {
        var running = new List<IReplayDriver>();
        engine.FindAll(running);
        return running.Count > 0 ? running[0] : null;
    }
}
