namespace Tallwind.Leaderboard;

/// <summary>
/// A fixed number of plays at once, and a bounded number waiting for their turn: a run that finds
/// the queue full is turned away at once rather than left to grow the wait of every other.
/// </summary>
internal sealed class PlayQueue(int playsAtOnce, int waiting)
{
    private readonly SemaphoreSlim turns = new(playsAtOnce, playsAtOnce);
    private int admitted;

    public int PlaysAtOnce => playsAtOnce;

    /// <summary>Runs <paramref name="play"/> in its turn on a pool thread; null when the queue is full.</summary>
    public async Task<T?> TryPlayAsync<T>(Func<T> play, CancellationToken ct)
        where T : class
    {
        if (Interlocked.Increment(ref admitted) > playsAtOnce + waiting)
        {
            Interlocked.Decrement(ref admitted);
            return null;
        }
        try
        {
            await turns.WaitAsync(ct);
            try
            {
                return await Task.Run(play, ct);
            }
            finally
            {
                turns.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref admitted);
        }
    }
}
