namespace Tallwind.Leaderboard;

/// <summary>A verified run as it is stored: what the service's own play found, never what a client claimed.</summary>
public sealed record NewRun(
    long Board, string Level, byte[] RunDigest, string Name, byte[] ProofHash, int SimulationVersion,
    PlayedRun Played, string RunJson, string GameVersion, DateTime Recorded);

/// <summary>One stored run.</summary>
public sealed record StoredRun(
    long Id, string Name, byte[] ProofHash, int SimulationVersion, int Frames, int LivesLost,
    IReadOnlyList<string> PowerUps, bool Revived, DateTime Recorded)
{
    /// <summary>Whether the run ranks: it cleared the level without power-ups and without a revive.</summary>
    public bool Clean => PowerUps.Count == 0 && !Revived;
}

/// <summary>One line of a level's records: a name's best run of one list, with its rank in that list.</summary>
public sealed record RunRecord(int Rank, StoredRun Run, string? RunJson);

/// <summary>Which of a level's lists: the ranking (clean runs) or the other verified clears, of one simulation version.</summary>
public readonly record struct RecordList(bool Assisted, int SimulationVersion);

/// <summary>A stored run to play again on a newer simulation.</summary>
public sealed record RunToRecheck(long Id, long Board, string Level, string RunJson);

/// <summary>Where verified runs and the quota windows live; SQLite and PostgreSQL share the statements.</summary>
public interface IRunStore
{
    /// <summary>
    /// Stores <paramref name="run"/> unless its board and level hold its inputs already; returns once
    /// durable, with the run now stored there and whether it is this one.
    /// </summary>
    Task<(StoredRun Stored, bool Added)> AddRunAsync(NewRun run, CancellationToken cancellationToken);

    /// <summary>The run of these inputs on that board and level, or null.</summary>
    Task<StoredRun?> FindRunAsync(long board, string level, byte[] runDigest, CancellationToken cancellationToken);

    /// <summary>Each name's best run in <paramref name="list"/>, fewest frames first, equal frames earliest first.</summary>
    Task<IReadOnlyList<RunRecord>> ReadRecordsAsync(long board, string level, RecordList list, int skip, int take, CancellationToken cancellationToken);

    /// <summary>The name's best run in <paramref name="list"/> with its rank and run, or null.</summary>
    Task<RunRecord?> ReadRecordAsync(long board, string level, RecordList list, string name, CancellationToken cancellationToken);

    /// <summary>Runs last played on a version before <paramref name="version"/>, oldest first.</summary>
    Task<IReadOnlyList<RunToRecheck>> RunsToRecheckAsync(int version, int take, CancellationToken cancellationToken);

    /// <summary>
    /// Notes that run <paramref name="id"/> was played on <paramref name="version"/>: a completed play's
    /// result replaces the stored one under that version; one that no longer completes keeps its result
    /// under its own version.
    /// </summary>
    Task RecheckedAsync(long id, long board, int version, PlayedRun played, CancellationToken cancellationToken);

    /// <summary>
    /// Counts one request for each subject in the window starting at <paramref name="windowStart"/>, in
    /// one statement, and returns each subject's count in that window so far; windows before
    /// <paramref name="forgetBefore"/> are let go now and then.
    /// </summary>
    Task<int[]> CountRequestsAsync(byte[][] subjects, long windowStart, long forgetBefore, CancellationToken cancellationToken);
}
