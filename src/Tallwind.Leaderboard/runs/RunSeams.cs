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

    /// <summary>
    /// Plays <paramref name="runJson"/> (a run's JSON form, already through the cheap checks) on a fresh
    /// world over <paramref name="levelText"/>. Safe on many threads at once.
    /// </summary>
    PlayedRun Play(string levelText, string runJson, CancellationToken cancellationToken);
}

/// <summary>Whether a proof may post under a name; the first verified run under a free name binds it.</summary>
public interface INameBinding
{
    /// <summary>Null when <paramref name="proofHash"/> may post as <paramref name="name"/> on the board, else the reason it may not.</summary>
    Task<string?> RefusalAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken);

    /// <summary>Called once a verified run under <paramref name="name"/> is stored: binds a free name to the proof.</summary>
    Task BindAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken);
}

/// <summary>Every name is free to every proof and nothing is bound: the board before names belong to players.</summary>
public sealed class OpenNames : INameBinding
{
    public Task<string?> RefusalAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken) => Task.FromResult<string?>(null);

    public Task BindAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken) => Task.CompletedTask;
}
