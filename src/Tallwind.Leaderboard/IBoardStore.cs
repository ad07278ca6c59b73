namespace Tallwind.Leaderboard;

/// <summary>
/// Where boards and their records live. Every write is one transaction that first counts up its
/// board's version, so several service instances may share one store and tell when a board has changed.
/// </summary>
public interface IBoardStore : IAsyncDisposable
{
    Task CreateBoardAsync(BoardCodes codes, DateTime created, CancellationToken cancellationToken);

    /// <summary>Asks the store a question it must answer to serve anything: null when it does, else why not, fit for anyone to read.</summary>
    Task<string?> CheckAsync(CancellationToken cancellationToken);

    Task<IReadOnlyList<BoardSummary>> ListBoardsAsync(CancellationToken cancellationToken);

    /// <summary>The board whose private code has this digest, or null.</summary>
    Task<long?> FindWritableBoardAsync(byte[] privateDigest, CancellationToken cancellationToken);

    /// <summary>The board whose public code has this digest, or null.</summary>
    Task<long?> FindReadableBoardAsync(byte[] publicDigest, CancellationToken cancellationToken);

    /// <summary>
    /// Stores the record; a name already held keeps the higher score and that score's date. Returns once
    /// the record is durable.
    /// </summary>
    Task AddAsync(long board, string name, int score, DateTime recorded, CancellationToken cancellationToken);

    /// <summary>
    /// A number that changes with every committed write to the board, by any instance. Records read
    /// after it are at least as new as it says.
    /// </summary>
    Task<long> VersionAsync(long board, CancellationToken cancellationToken);

    /// <summary>Records ranked highest score first, equal scores by earlier date.</summary>
    Task<IReadOnlyList<BoardRecord>> ReadAsync(long board, int skip, int take, CancellationToken cancellationToken);

    Task DeleteAsync(long board, string name, CancellationToken cancellationToken);

    Task ClearAsync(long board, CancellationToken cancellationToken);

    /// <summary>Gives the board the operator code of this digest in place of any it had.</summary>
    Task SetOperatorCodeAsync(long board, byte[] operatorDigest, CancellationToken cancellationToken);

    /// <summary>The board whose operator code has this digest, or null.</summary>
    Task<long?> FindOperatedBoardAsync(byte[] operatorDigest, CancellationToken cancellationToken);

    /// <summary>Turns "verified levels" on or off; counts up the board's version, as what its lists show changes.</summary>
    Task SetVerifiedLevelsAsync(long board, bool on, CancellationToken cancellationToken);

    /// <summary>
    /// The highest level a <c>/lb/</c> record under the name of <paramref name="nameKey"/> may show: one past
    /// its highest verified clear (1 with none); null while the board's "verified levels" is off.
    /// </summary>
    Task<int?> LevelLimitAsync(long board, string nameKey, CancellationToken cancellationToken);

    Task<BoundName?> FindBoundNameAsync(long board, string nameKey, CancellationToken cancellationToken);

    /// <summary>
    /// Binds the name of <paramref name="nameKey"/> to <paramref name="proofHash"/> when it is free, or with
    /// <paramref name="replace"/> whoever held it; returns the binding that holds once durable.
    /// </summary>
    Task<BoundName> BindNameAsync(long board, string nameKey, string name, byte[] proofHash, DateTime bound, bool replace,
        CancellationToken cancellationToken);

    /// <summary>Frees the name of <paramref name="nameKey"/>; whether it was bound.</summary>
    Task<bool> UnbindNameAsync(long board, string nameKey, CancellationToken cancellationToken);

    /// <summary>The highest shipped level the name of <paramref name="nameKey"/> cleared by a verified run, 0 for none.</summary>
    Task<int> HighestClearedLevelAsync(long board, string nameKey, CancellationToken cancellationToken);

    /// <summary>
    /// Counts a verified clear of <paramref name="level"/> (the name's highest stays the highest) and sets the
    /// level each of the name's records shows; when one changed, counts up the board's version in the same
    /// transaction and answers true.
    /// </summary>
    Task<bool> RecordClearAsync(long board, string nameKey, int level, CancellationToken cancellationToken);
}

public static class BoardStoreExtensions
{
    /// <summary>Makes a board with fresh codes and stores it; it is served at once.</summary>
    public static async Task<BoardCodes> CreateBoardAsync(this IBoardStore store, CancellationToken cancellationToken)
    {
        var codes = BoardCodes.Create();
        await store.CreateBoardAsync(codes, DateTime.UtcNow, cancellationToken);
        return codes;
    }
}
