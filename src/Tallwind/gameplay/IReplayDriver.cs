/// <summary>A component that presses a recorded run's taps into its world: a watched replay.</summary>
public interface IReplayDriver
{
    /// <summary>Whether a replay plays in this engine.</summary>
    static bool IsPlaying(Engine engine)
    {
        var running = new List<IReplayDriver>();
        engine.FindAll(running);
        return running.Count > 0;
    }
}
