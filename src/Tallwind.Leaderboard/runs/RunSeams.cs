namespace Tallwind.Leaderboard;

/// <summary>What the service's own play of a run found.</summary>
public sealed record PlayedRun(bool Completed, int Frames, int LivesLost, IReadOnlyList<string> PowerUps, bool Revived, string Reason);

/// <summary>The bounds a play keeps to, as the board tells its clients.</summary>
public sealed record RunBounds(int MaxInputs, int MaxFrames, int FramesAfterLastInput);

/// <summary>Plays runs on the game's own simulation: the one piece of the service that knows the game.</summary>
public interface IRunVerifier
{
    /// <summary>The simulation version this service plays; a run of another is not played.</summary>
    int SimulationVersion { get; }

    RunBounds Bounds { get; }

    /// <summary>The level text of the level with this identity, or null when the service knows no such level.</summary>
    string? LevelText(string identity);

    /// <summary>The number (from 1) of the shipped level with this identity, any shipped version of it; 0 for any other level.</summary>
    int ShippedLevelNumber(string identity);

    /// <summary>
    /// Plays <paramref name="runJson"/> (a run's JSON form, already through the cheap checks) on a fresh
    /// world over <paramref name="levelText"/>. Safe on many threads at once.
    /// </summary>
    PlayedRun Play(string levelText, string runJson, CancellationToken cancellationToken);
}
