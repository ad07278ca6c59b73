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
