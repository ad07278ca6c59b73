/// <summary>What the store gives the player before an attempt that changes how it plays: the player's size bonus (PLAYER_SIZE).</summary>
public sealed record RunSetup(float playerSize = 0f)
{
    public static readonly RunSetup Default = new();
}

/// <summary>
/// Everything that decides an attempt: the level's identity (<see cref="LevelIdentity"/>; "" when not known), the
/// simulation it was played on, the player's setup, and the inputs in frame order. Frames are run frames: frames in
/// which the game's time advanced, 0 the attempt scene's first.
/// </summary>
public sealed record Run(string level, int simulationVersion, RunSetup setup, IReadOnlyList<RunInput> inputs)
{
    /// <summary>A run of taps only with the default setup, its level and version unknown: what a plain taps list says.</summary>
    public static Run OfTaps(IReadOnlyList<RunInput> taps) => new("", 0, RunSetup.Default, taps);

    /// <summary>The run frame of the last input, or -1 for a run without inputs.</summary>
    public int lastInputFrame => inputs.Count == 0 ? -1 : inputs[^1].frame;
}

/// <summary>
/// The version of the game's simulation. Raised whenever any recorded trace changes, so a run played on one
/// version is never judged by another.
/// </summary>
public static class SimulationVersion
{
    public const int Current = 1;
}
