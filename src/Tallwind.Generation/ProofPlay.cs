namespace Tallwind.Generation;

/// <summary>Plays a proof on a level text with the game's headless simulation, as a clearing run is checked: no revive, play stops at the attempt's end.</summary>
internal static class ProofPlay
{
    public const int FramesAfterLastInput = 600;

    /// <summary>Whether the run finishes the level with no life lost, and the run frames it took (or played, if not).</summary>
    public static (bool completed, int frames, string reason) Play(string levelText, Run run)
    {
        var frames = Math.Min(GameSimulation.LongestRun, run.lastInputFrame + 1 + FramesAfterLastInput);
        var simulation = new GameSimulation(new SimulationOptions(levelText, [], frames, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = run });
        simulation.Begin();
        // The attempt's state means nothing before its scene's first frame.
        do
        {
            simulation.StepFrame();
        }
        while (!simulation.Done && !simulation.AttemptEnded);
        if (simulation.InputProblem.Length > 0)
        {
            return (false, simulation.RunFrames, simulation.InputProblem);
        }
        if (simulation.LivesLost > 0)
        {
            return (false, simulation.RunFrames, $"{simulation.LivesLost} lives were lost");
        }
        return simulation.CompletedInRunFrames >= 0
            ? (true, simulation.CompletedInRunFrames, "")
            : (false, simulation.RunFrames, simulation.AttemptEnded ? "the attempt ended without finishing" : "out of frames");
    }
}
