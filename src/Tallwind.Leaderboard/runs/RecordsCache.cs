using System.Collections.Concurrent;

namespace Tallwind.Leaderboard;

/// <summary>
/// The answers of the records endpoints kept per board, as <see cref="BoardCache"/> keeps the pipe
/// text: this instance's own runs drop a board's answers before they are answered, and another
/// instance's are found through the board's version once a kept answer's last check is
/// <c>lag</c> old.
/// </summary>
internal sealed class RecordsCache(IBoardStore store, TimeProvider clock, TimeSpan lag)
{
    // Page shapes kept per board, so a client asking for every possible page cannot grow one board's share.
    private const int MostAnswersPerBoard = 256;

    private readonly ConcurrentDictionary<long, BoardState> boards = new();

    public async Task<byte[]> AnswerAsync(long board, string key, Func<Task<byte[]>> read, CancellationToken ct)
    {
        var state = boards.GetOrAdd(board, static _ => new BoardState());
        var generation = Volatile.Read(ref state.Generation);
        var kept = Volatile.Read(ref state.Kept);
        var now = clock.GetTimestamp();
        var current = kept is not null && kept.Generation == generation ? kept : null;

        long? version = null;
        if (current is not null && clock.GetElapsedTime(current.Confirmed, now) is var age && (age < TimeSpan.Zero || age >= lag))
        {
            version = await store.VersionAsync(board, ct);
            if (version == current.Version)
            {
                current.Confirm(now);
            }
            else
            {
                current = null;
            }
        }
        if (current is not null && current.Answers.TryGetValue(key, out var text))
        {
            return text;
        }

        if (current is null)
        {
            current = new KeptAnswers(generation, version ?? await store.VersionAsync(board, ct), now);
            Interlocked.CompareExchange(ref state.Kept, current, kept);
            current = Volatile.Read(ref state.Kept) is { } placed && placed.Generation == generation && placed.Version == current.Version ? placed : current;
        }
        text = await read();
        if (current.Answers.Count < MostAnswersPerBoard)
        {
            current.Answers.TryAdd(key, text);
        }
        return text;
    }

    /// <summary>Forgets what is kept of <paramref name="board"/>; called after a write ends and before it is answered.</summary>
    public void Changed(long board)
    {
        var state = boards.GetOrAdd(board, static _ => new BoardState());
        Interlocked.Increment(ref state.Generation);
        Volatile.Write(ref state.Kept, null);
    }

    private sealed class BoardState
    {
        public int Generation;

        public KeptAnswers? Kept;
    }

    private sealed class KeptAnswers(int generation, long version, long confirmed)
    {
        private long confirmed = confirmed;

        public int Generation { get; } = generation;

        public long Version { get; } = version;

        public ConcurrentDictionary<string, byte[]> Answers { get; } = new();

        public long Confirmed => Volatile.Read(ref confirmed);

        public void Confirm(long at)
        {
            if (at > Volatile.Read(ref confirmed))
            {
                Volatile.Write(ref confirmed, at);
            }
        }
    }
}
