namespace Tallwind.Leaderboard;

/// <summary>
/// Bound names and verified clears over one instance's store and kept answers: what the names endpoints and
/// the verified runs use, so a clear shows in this instance's next list at once.
/// </summary>
public sealed class BoardNames : INameBinding, IVerifiedClears
{
    private readonly BoardCache cache;
    private readonly TimeProvider clock;

    internal BoardNames(BoardCache cache, TimeProvider clock)
    {
        this.cache = cache;
        this.clock = clock;
    }

    /// <summary>The board this public code reads, or null.</summary>
    public ValueTask<long?> BoardAsync(string publicCode, CancellationToken cancellationToken) =>
        cache.ReadableBoardAsync(publicCode, cancellationToken);

    /// <summary>Who holds <paramref name="name"/> on the board, or null while it is free.</summary>
    public Task<BoundName?> FindAsync(long board, string name, CancellationToken cancellationToken) =>
        cache.Store.FindBoundNameAsync(board, NameKey.Of(name), cancellationToken);

    public async Task<NameClaim> CheckAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken) =>
        await FindAsync(board, name, cancellationToken) is { } bound && !ProofHash.Same(bound.ProofHash, proofHash) ? NameClaim.Taken : NameClaim.Yours;

    public async Task<NameClaim> ClaimAsync(long board, string name, byte[] proofHash, CancellationToken cancellationToken)
    {
        // Most claims are of a name the player holds already: answered by a read.
        if (await FindAsync(board, name, cancellationToken) is { } bound)
        {
            return ProofHash.Same(bound.ProofHash, proofHash) ? NameClaim.Yours : NameClaim.Taken;
        }
        var holding = await cache.Store.BindNameAsync(board, NameKey.Of(name), name, proofHash, clock.GetUtcNow().UtcDateTime, replace: false,
            cancellationToken);
        return ProofHash.Same(holding.ProofHash, proofHash) ? NameClaim.Yours : NameClaim.Taken;
    }

    public Task<int> HighestClearedLevelAsync(long board, string name, CancellationToken cancellationToken) =>
        cache.Store.HighestClearedLevelAsync(board, NameKey.Of(name), cancellationToken);

    public Task RecordClearAsync(long board, string name, int level, CancellationToken cancellationToken) =>
        level < 1 ? Task.CompletedTask : cache.RecordClearAsync(board, NameKey.Of(name), level, cancellationToken);
}
