/// <summary>A level completed by the player's own play in the window: the level, its identity, the run and its run frames.</summary>
public sealed record RunClear(int levelNumber, string levelIdentity, Run run, int frames);

/// <summary>Keeps the runs the player clears levels with (the player's bests, the runs waiting for the board).</summary>
public interface IRunKeeper
{
    void Keep(RunClear clear);
}
