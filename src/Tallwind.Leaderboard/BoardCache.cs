using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// The store as the endpoints see it: which board a code opens, remembered once found, and each
/// board's answers kept in memory until it changes. This instance's own writes drop a board's kept
/// answers before they are answered. Another instance's writes over the same store are found through
/// the board's version, which a kept answer is checked against once its last check is
/// <c>lag</c> old. So a read shows every write this instance has answered before it began, and
/// every write any instance committed more than <c>lag</c> before it.
/// </summary>
internal sealed class BoardCache(IBoardStore store, TimeProvider clock, TimeSpan lag)
{
    // Kept answers of all boards together; past it they are all let go and kept afresh.
    private const long MostKeptBytes = 64L << 20;

    // Larger answers (some 170,000 lines) are read afresh each time.
    private const int MostKeptAnswerBytes = 8 << 20;

    // Page shapes kept per board, so a client asking for every possible page cannot grow one board's share.
    private const int MostAnswersPerBoard = 16;

    // Codes of boards found; codes never move to another board, so forgetting them all is always safe.
    private const int MostCodes = 100_000;

    private readonly ConcurrentDictionary<Digest, long> writable = new();
    private readonly ConcurrentDictionary<Digest, long> readable = new();
    private readonly ConcurrentDictionary<long, BoardState> boards = new();
    private long keptBytes;

    public IBoardStore Store => store;

    /// <summary>The board this private code writes, or null.</summary>
    public ValueTask<long?> WritableBoardAsync(string code, CancellationToken ct) =>
        BoardCodes.IsPrivateShape(code) ? FindAsync(writable, code, store.FindWritableBoardAsync, ct) : ValueTask.FromResult<long?>(null);

    /// <summary>The board this public code reads, or null.</summary>
    public ValueTask<long?> ReadableBoardAsync(string code, CancellationToken ct) =>
        BoardCodes.IsPublicShape(code) ? FindAsync(readable, code, store.FindReadableBoardAsync, ct) : ValueTask.FromResult<long?>(null);

    /// <summary>
    /// The board this operator code runs, or null. Asked of the store every time: an operator code can be
    /// replaced, and the old one must stop working on every instance at once.
    /// </summary>
    public async ValueTask<long?> OperatedBoardAsync(string code, CancellationToken ct) =>
        BoardCodes.IsOperatorShape(code) ? await store.FindOperatedBoardAsync(BoardCodes.Digest(code), ct) : null;

    /// <summary>Counts a verified clear; this instance's kept answers of the board go when it raises what a list shows.</summary>
    public async Task RecordClearAsync(long board, string nameKey, int level, CancellationToken ct)
    {
        var raised = true;
        try
        {
            raised = await store.RecordClearAsync(board, nameKey, level, ct);
        }
        finally
        {
            if (raised)
            {
                Changed(board);
            }
        }
    }

    // A write that failed may still have been committed (a connection lost as it committed), so what
    // is kept is let go whichever way a write ends.
    public async Task AddAsync(long board, string name, int score, DateTime recorded, CancellationToken ct)
    {
        try
        {
            await store.AddAsync(board, name, score, recorded, ct);
        }
        finally
        {
            Changed(board);
        }
    }

    public async Task DeleteAsync(long board, string name, CancellationToken ct)
    {
        try
        {
            await store.DeleteAsync(board, name, ct);
        }
        finally
        {
            Changed(board);
        }
    }

    public async Task ClearAsync(long board, CancellationToken ct)
    {
        try
        {
            await store.ClearAsync(board, ct);
        }
        finally
        {
            Changed(board);
        }
    }

    /// <summary>The board's lines from rank <paramref name="skip"/>, at most <paramref name="take"/>, as the UTF-8 of the pipe text.</summary>
    public async Task<byte[]> AnswerAsync(long board, int skip, int take, CancellationToken ct)
    {
        var state = boards.GetOrAdd(board, static _ => new BoardState());
        // The generation is read first: a write answered from here on makes whatever this read keeps
        // belong to a past generation, so no one is served it after that write's answer.
        var generation = Volatile.Read(ref state.Generation);
        var kept = Volatile.Read(ref state.Kept);
        var now = clock.GetTimestamp();
        var current = kept is not null && kept.Generation == generation ? kept : null;

        // The version is read before the records, so what is read is at least as new as the version says.
        long? version = null;
        if (current is not null && !IsFresh(current, now))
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
        if (current?.Find(skip, take) is { } text)
        {
            return text;
        }

        current ??= new KeptAnswers(generation, version ?? await store.VersionAsync(board, ct), now, []);
        text = Encoding.UTF8.GetBytes(PipeText.Format(await store.ReadAsync(board, skip, take, ct), skip));
        if (text.Length <= MostKeptAnswerBytes)
        {
            Keep(state, kept, current.With(skip, take, text, MostAnswersPerBoard));
        }
        return text;
    }

    private static async ValueTask<long?> FindAsync(ConcurrentDictionary<Digest, long> found, string code,
        Func<byte[], CancellationToken, Task<long?>> find, CancellationToken ct)
    {
        var digest = BoardCodes.Digest(code);
        var key = new Digest(digest);
        if (found.TryGetValue(key, out var board))
        {
            return board;
        }
        // An unknown code is asked again every time: a board made since is served at once.
        if (await find(digest, ct) is not { } known)
        {
            return null;
        }
        if (found.Count >= MostCodes)
        {
            found.Clear();
        }
        found[key] = known;
        return known;
    }

    /// <summary>Forgets what is kept of <paramref name="board"/>; called after a write is durable and before it is answered.</summary>
    private void Changed(long board)
    {
        var state = boards.GetOrAdd(board, static _ => new BoardState());
        Interlocked.Increment(ref state.Generation);
        if (Interlocked.Exchange(ref state.Kept, null) is { } dropped)
        {
            Interlocked.Add(ref keptBytes, -dropped.Bytes);
        }
    }

    private bool IsFresh(KeptAnswers kept, long now)
    {
        var age = clock.GetElapsedTime(kept.Confirmed, now);
        return age >= TimeSpan.Zero && age < lag;
    }

    /// <summary>
    /// Puts <paramref name="next"/> in place of <paramref name="expected"/> unless another read or a
    /// write got there first; then this answer is simply not kept.
    /// </summary>
    private void Keep(BoardState state, KeptAnswers? expected, KeptAnswers next)
    {
        if (Volatile.Read(ref keptBytes) + next.Bytes - (expected?.Bytes ?? 0) > MostKeptBytes)
        {
            foreach (var other in boards.Values)
            {
                if (Interlocked.Exchange(ref other.Kept, null) is { } dropped)
                {
                    Interlocked.Add(ref keptBytes, -dropped.Bytes);
                }
            }
            expected = null;
        }
        if (Interlocked.CompareExchange(ref state.Kept, next, expected) == expected)
        {
            Interlocked.Add(ref keptBytes, next.Bytes - (expected?.Bytes ?? 0));
        }
    }

    /// <summary>What this instance knows of one board.</summary>
    private sealed class BoardState
    {
        /// <summary>Counted up after each of this instance's writes to the board.</summary>
        public int Generation;

        public KeptAnswers? Kept;
    }

    /// <summary>
    /// Answers read at one version of a board within one generation of this instance's writes. Never
    /// changed once made, but for the time of its latest check.
    /// </summary>
    private sealed class KeptAnswers(int generation, long version, long confirmed, KeptAnswers.Answer[] answers)
    {
        private long confirmed = confirmed;

        public int Generation { get; } = generation;

        public long Version { get; } = version;

        public long Bytes { get; } = answers.Sum(answer => (long)answer.Text.Length);

        /// <summary>When a check last found <see cref="Version"/> current (taken before the check began).</summary>
        public long Confirmed => Volatile.Read(ref confirmed);

        public void Confirm(long at)
        {
            if (at > Volatile.Read(ref confirmed))
            {
                Volatile.Write(ref confirmed, at);
            }
        }

        public byte[]? Find(int skip, int take)
        {
            foreach (var answer in answers)
            {
                if (answer.Skip == skip && answer.Take == take)
                {
                    return answer.Text;
                }
            }
            return null;
        }

        /// <summary>These answers and one more; past <paramref name="most"/> the new one alone.</summary>
        public KeptAnswers With(int skip, int take, byte[] text, int most) =>
            new(Generation, Version, Confirmed, answers.Length < most ? [.. answers, new Answer(skip, take, text)] : [new Answer(skip, take, text)]);

        public readonly record struct Answer(int Skip, int Take, byte[] Text);
    }

    /// <summary>A code's SHA-256 digest as a dictionary key.</summary>
    private readonly struct Digest : IEquatable<Digest>
    {
        private readonly ulong a, b, c, d;

        public Digest(byte[] digest)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(digest.AsSpan(0, 32));
            (a, b, c, d) = (words[0], words[1], words[2], words[3]);
        }

        public bool Equals(Digest other) => a == other.a && b == other.b && c == other.c && d == other.d;

        public override bool Equals(object? obj) => obj is Digest other && Equals(other);

        // The digest's bits are already uniform.
        public override int GetHashCode() => (int)a;
    }
}
