/// <summary>
/// The side worlds of races: each plays a ghost's run on the game's own simulation, as <c>simulate</c> plays a run,
/// with a store of its own in memory and no sound, ads or board.
/// </summary>
public sealed class GhostWorlds : IGhostWorlds
{
    /// <summary>Lets races in this world play their ghosts.</summary>
    public static void Use(Engine engine) => engine.Registry.Set<IGhostWorlds>(new GhostWorlds());

    public IGhostWorld Start(string levelText, Run run)
    {
        var simulation = new GameSimulation(new SimulationOptions(levelText, [], GameSimulation.LongestRun, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = run, Unwatched = true });
        simulation.Begin();
        return new Side(simulation);
    }

    private sealed class Side(GameSimulation simulation) : IGhostWorld
    {
        public PlayerController? Player => simulation.Player;

        public bool AttemptEnded => simulation.AttemptEnded;

        public void StepFrame() => simulation.StepFrame();
    }
}
