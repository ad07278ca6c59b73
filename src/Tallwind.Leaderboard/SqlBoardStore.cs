using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Tallwind.Leaderboard;

/// <summary>
/// The statements both databases share. Times are kept as whole microseconds since 1970 (UTC), so
/// both stores rank and print the same records identically.
/// </summary>
/// <remarks>
/// Adds, deletes and clears wait in one queue and are committed together: one transaction (and one
/// sync of the log) carries every write that arrived while the previous commit ran, and each waiting
/// request is let go only once its commit is durable. A lone write is committed at once.
/// </remarks>
public abstract partial class SqlBoardStore : IBoardStore, IRunStore
{
    // Enough to take in every request a busy instance has open; few enough that a commit stays small.
    private const int MostWritesPerCommit = 256;

    // A board's version is the sum of its rows here, one per slot: each commit counts up one slot, so
    // commits from several committers and instances rarely wait for each other's row, and the sum still
    // grows with every commit.
    private const int VersionSlots = 16;

    // The comparison keeps the stored date when the new score is not higher, so a replayed or lower
    // post never moves a player down or forward in time.
    private const string UpsertConflict =
        " ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, recorded_us = excluded.recorded_us, " +
        "name_key = excluded.name_key, shown = excluded.shown WHERE excluded.score > records.score;";

    private const string Ranked =
        "SELECT name, score, recorded_us FROM records WHERE board = @board " +
        "ORDER BY score DESC, recorded_us, name LIMIT @take OFFSET @skip";

    private readonly Channel<PendingWrite> pending;
    private readonly Task committers;

    // Only ever used by the one committer of a store whose commits are prepared statements.
    private PreparedWrites? prepared;

    /// <summary>Starts <paramref name="committers"/> commits' worth of writers over the one queue.</summary>
    protected SqlBoardStore(int committers)
    {
        pending = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
        var firstSlot = Random.Shared.Next(VersionSlots);
        this.committers = Task.Run(() => DispatchAsync(Math.Clamp(committers, 1, VersionSlots), firstSlot));
    }

    private enum WriteKind
    {
        Add,
        Delete,
        Clear,
    }

    /// <summary>Runs <paramref name="read"/> on a connection that sees every committed write.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken);

    /// <summary>Runs <paramref name="write"/> and returns once what it wrote is durable.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancellationToken);

    /// <summary>
    /// Whether one command of several statements is committed as one transaction by itself, durably
    /// before it returns; then a batch takes one round trip instead of a transaction's own. Otherwise
    /// each write of a batch runs through statements prepared once, on the one connection that commits.
    /// </summary>
    protected virtual bool CommandIsOneTransaction => false;

    /// <summary>A query of the count of tables named <c>@table</c> in the store.</summary>
    protected abstract string TableExistsSql { get; }

    /// <summary>Closes the store's connections, once every queued write has been committed.</summary>
    protected abstract ValueTask CloseAsync();

    /// <summary>Whether a commit that failed so is worth trying again whole (its transaction was rolled back).</summary>
    protected virtual bool IsWorthRetrying(DbException failure) => false;

    /// <summary>
    /// Whether a commit that failed so may have failed for one of its writes alone (a value or a row the
    /// store refused), rather than for the store itself.
    /// </summary>
    protected abstract bool MayBeOneWritesFault(DbException failure);

    /// <summary>What may be shown to anyone of why the store failed.</summary>
    protected abstract string Describe(DbException failure);

    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await committers;
        prepared?.Dispose();
        await CloseRunsAsync();
        await CloseAsync();
    }

    public async Task<string?> CheckAsync(CancellationToken cancellationToken)
    {
        try
        {
            await ReadAsync(async connection =>
            {
                await using var command = Command(connection, "SELECT count(*) FROM boards WHERE id = 0");
                return await command.ExecuteScalarAsync(cancellationToken);
            }, cancellationToken);
            return null;
        }
        catch (DbException failure)
        {
            return Describe(failure);
        }
    }

    /// <summary>The numbers of the migrations the store has applied, in order.</summary>
    internal Task<IReadOnlyList<int>> AppliedMigrationsAsync(CancellationToken cancellationToken) =>
        ReadAsync(connection => SchemaMigrations.AppliedAsync(connection, cancellationToken), cancellationToken);

    public Task CreateBoardAsync(BoardCodes codes, DateTime created, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection,
                "INSERT INTO boards (public_code, public_digest, private_digest, created_us) VALUES (@public, @publicDigest, @privateDigest, @created)",
                ("public", codes.Public), ("publicDigest", BoardCodes.Digest(codes.Public)),
                ("privateDigest", BoardCodes.Digest(codes.Private)), ("created", ToMicroseconds(created)));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    public Task<IReadOnlyList<BoardSummary>> ListBoardsAsync(CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<BoardSummary>>(async connection =>
        {
            // A store made before the settings were kept is listed, unchanged, with every setting off.
            bool hasSettings;
            await using (var exists = Command(connection, TableExistsSql, ("table", "board_settings")))
            {
                hasSettings = Convert.ToInt64(await exists.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture) > 0;
            }
            await using var command = Command(connection,
                "SELECT public_code, created_us, (SELECT count(*) FROM records WHERE records.board = boards.id), " +
                (hasSettings ? "coalesce((SELECT verified_levels FROM board_settings WHERE board_settings.board = boards.id), 0)" : "0") +
                " FROM boards ORDER BY id");
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var boards = new List<BoardSummary>();
            while (await reader.ReadAsync(cancellationToken))
            {
                boards.Add(new BoardSummary(reader.GetString(0), FromMicroseconds(reader.GetInt64(1)), reader.GetInt64(2))
                {
                    VerifiedLevels = Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture) != 0,
                });
            }
            return boards;
        }, cancellationToken);

    public Task<long?> FindWritableBoardAsync(byte[] privateDigest, CancellationToken cancellationToken) =>
        FindBoardAsync("SELECT id FROM boards WHERE private_digest = @digest", privateDigest, cancellationToken);

    public Task<long?> FindReadableBoardAsync(byte[] publicDigest, CancellationToken cancellationToken) =>
        FindBoardAsync("SELECT id FROM boards WHERE public_digest = @digest", publicDigest, cancellationToken);

    public Task AddAsync(long board, string name, int score, DateTime recorded, CancellationToken cancellationToken) =>
        Queue(new PendingWrite(WriteKind.Add, board, name, score, ToMicroseconds(recorded), NameKey.Of(name)), cancellationToken);

    public Task DeleteAsync(long board, string name, CancellationToken cancellationToken) =>
        Queue(new PendingWrite(WriteKind.Delete, board, name, 0, 0, ""), cancellationToken);

    public Task ClearAsync(long board, CancellationToken cancellationToken) =>
        Queue(new PendingWrite(WriteKind.Clear, board, "", 0, 0, ""), cancellationToken);

    public Task<long> VersionAsync(long board, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection, "SELECT coalesce(sum(version), 0) FROM board_versions WHERE board = @board", ("board", board));
            return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
        }, cancellationToken);

    public Task<IReadOnlyList<BoardRecord>> ReadAsync(long board, int skip, int take, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<BoardRecord>>(async connection =>
        {
            if (await VerifiedLevelsAsync(connection, board, cancellationToken))
            {
                return await ReadLimitedAsync(connection, board, skip, take, cancellationToken);
            }
            await using var command = Command(connection, Ranked, ("board", board), ("take", (long)take), ("skip", (long)skip));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var records = new List<BoardRecord>(Math.Min(take, 1024));
            while (await reader.ReadAsync(cancellationToken))
            {
                records.Add(new BoardRecord(reader.GetString(0), reader.GetInt32(1), FromMicroseconds(reader.GetInt64(2))));
            }
            return records;
        }, cancellationToken);

    private Task Queue(PendingWrite write, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (!pending.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(GetType().Name, "The board store is closed.");
        }
        return write.Task;
    }

    /// <summary>
    /// Hands what waits, in the order it came, to the free committers a batch at a time, until the store
    /// is closed and nothing is left. A write that touches what a batch still committing touches waits for
    /// that batch, so writes to one name (or a clear of its board) land in the order they came; batches of
    /// other names commit side by side, each counting up its committer's own version slot.
    /// </summary>
    private async Task DispatchAsync(int committers, int firstSlot)
    {
        var running = new List<RunningBatch>(committers);
        PendingWrite? held = null;
        while (true)
        {
            running.RemoveAll(batch => batch.Done.IsCompleted);
            if (running.Count == committers || (held is not null && running.Exists(batch => batch.Holds(held))))
            {
                await Task.WhenAny(running.Select(batch => batch.Done));
                continue;
            }
            if (held is null && !pending.Reader.TryPeek(out _))
            {
                if (!await pending.Reader.WaitToReadAsync())
                {
                    await Task.WhenAll(running.Select(batch => batch.Done));
                    return;
                }
            }

            var free = Enumerable.Range(0, committers).Select(i => (firstSlot + i) % VersionSlots).First(slot => !running.Exists(batch => batch.Slot == slot));
            var next = new RunningBatch(free);
            while (next.Writes.Count < MostWritesPerCommit && (held is not null || pending.Reader.TryRead(out held)))
            {
                var write = held;
                if (running.Exists(batch => batch.Holds(write)))
                {
                    break;
                }
                next.Take(write);
                held = null;
            }
            if (next.Writes.Count > 0)
            {
                next.Done = Task.Run(() => CommitBatchAsync(next.Writes, free));
                running.Add(next);
            }
        }
    }

    /// <summary>
    /// Commits <paramref name="batch"/> and answers each of its writes. When the batch fails for what may be
    /// one write's fault, each write is committed again alone, so one refused write fails no other.
    /// </summary>
    private async Task CommitBatchAsync(List<PendingWrite> batch, int slot)
    {
        try
        {
            await CommitWithRetriesAsync(batch, slot);
            foreach (var write in batch)
            {
                write.TrySetResult();
            }
        }
        catch (DbException failure) when (batch.Count > 1 && MayBeOneWritesFault(failure))
        {
            // The batch was rolled back whole; a write of it committed again alone lands as it would have.
            foreach (var write in batch)
            {
                try
                {
                    await CommitWithRetriesAsync([write], slot);
                    write.TrySetResult();
                }
                catch (Exception alone)
                {
                    write.TrySetException(alone);
                }
            }
        }
        catch (Exception failure)
        {
            // Nothing of the batch was committed: every one of its requests is told so.
            foreach (var write in batch)
            {
                write.TrySetException(failure);
            }
        }
    }

    private async Task CommitWithRetriesAsync(List<PendingWrite> batch, int slot)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await WriteAsync(connection => CommandIsOneTransaction ? CommitAsync(connection, batch, slot) : CommitPreparedAsync(connection, batch, slot),
                    CancellationToken.None);
                return;
            }
            catch (DbException failure) when (attempt < 3 && IsWorthRetrying(failure))
            {
                // Another commit held what this one needed in the opposite order; it is done now.
            }
        }
    }

    /// <summary>
    /// One transaction for <paramref name="batch"/>, its writes in the order they came, each through a
    /// statement prepared once on the connection: a store in the process pays no round trip per
    /// statement, only the parsing of a text as long as the batch, which this spares.
    /// </summary>
    private async Task<int> CommitPreparedAsync(DbConnection connection, List<PendingWrite> batch, int slot)
    {
        if (prepared?.Connection != connection)
        {
            prepared?.Dispose();
            prepared = new PreparedWrites(connection);
        }
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var write in batch)
        {
            var command = write.Kind switch
            {
                WriteKind.Add => prepared.Set(prepared.Add, transaction, write.Board, write.Name, write.Score, write.RecordedUs, write.NameKey),
                WriteKind.Delete => prepared.Set(prepared.Delete, transaction, write.Board, write.Name),
                _ => prepared.Set(prepared.Clear, transaction, write.Board),
            };
            await command.ExecuteNonQueryAsync();
        }
        // Last and in board order, as in the one-text commit.
        foreach (var board in batch.Select(write => write.Board).Distinct().Order())
        {
            await prepared.Set(prepared.Version, transaction, board, slot).ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        return batch.Count;
    }

    /// <summary>One transaction for <paramref name="batch"/>: its writes in the order they came, as one statement text.</summary>
    private async Task<int> CommitAsync(DbConnection connection, List<PendingWrite> batch, int slot)
    {
        await using var transaction = CommandIsOneTransaction ? null : await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        var sql = new StringBuilder();

        for (var start = 0; start < batch.Count;)
        {
            var write = batch[start];
            if (write.Kind == WriteKind.Add)
            {
                var end = start;
                while (end < batch.Count && batch[end].Kind == WriteKind.Add)
                {
                    end++;
                }
                AppendAdds(sql, command, batch, start, end);
                start = end;
                continue;
            }
            sql.Append("DELETE FROM records WHERE board = ").Append(Parameter(command, write.Board));
            if (write.Kind == WriteKind.Delete)
            {
                sql.Append(" AND name = ").Append(Parameter(command, write.Name));
            }
            sql.Append(';');
            start++;
        }

        // The versions are counted up in the same transaction, so a version and the records it stands
        // for become visible together; last and in board order, as every commit takes records before
        // versions, so commits never wait on each other in a circle.
        foreach (var board in batch.Select(write => write.Board).Distinct().Order())
        {
            sql.Append("INSERT INTO board_versions (board, slot, version) VALUES (").Append(Parameter(command, board))
                .Append(", ").Append(Parameter(command, slot))
                .Append(", 1) ON CONFLICT (board, slot) DO UPDATE SET version = board_versions.version + 1;");
        }

        command.CommandText = sql.ToString();
        await command.ExecuteNonQueryAsync();
        if (transaction is not null)
        {
            await transaction.CommitAsync();
        }
        return batch.Count;
    }

    /// <summary>
    /// The adds batch[start..end) as one upsert. A name posted more than once counts as its first post
    /// of its highest score, which is what the posts one after another would leave; the rows go in name
    /// order, so two writers lock the same records in the same order.
    /// </summary>
    private void AppendAdds(StringBuilder sql, DbCommand command, List<PendingWrite> batch, int start, int end)
    {
        var chosen = new Dictionary<(long Board, string Name), PendingWrite>(end - start);
        for (var i = start; i < end; i++)
        {
            var add = batch[i];
            if (!chosen.TryGetValue((add.Board, add.Name), out var earlier) || add.Score > earlier.Score)
            {
                chosen[(add.Board, add.Name)] = add;
            }
        }
        var rows = chosen.Values.OrderBy(add => add.Board).ThenBy(add => add.Name, StringComparer.Ordinal)
            .Select(add => new RecordRow(add.Board, add.Name, add.Score, add.RecordedUs, add.NameKey)).ToArray();
        AppendUpsert(sql, command, rows);
        sql.Append(UpsertConflict);
    }

    /// <summary>
    /// The insert of <paramref name="rows"/>, in their order, up to its conflict clause; each row's shown level
    /// is its score lowered to one past its name's highest verified clear.
    /// </summary>
    protected virtual void AppendUpsert(StringBuilder sql, DbCommand command, RecordRow[] rows)
    {
        sql.Append("INSERT INTO records (board, name, score, recorded_us, name_key, shown) VALUES ");
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var (board, score, key) = (Parameter(command, row.Board), Parameter(command, row.Score), Parameter(command, row.NameKey));
            var highest = $"coalesce((SELECT highest_level FROM name_clears WHERE board = {board} AND name_key = {key}), 0)";
            sql.Append(i == 0 ? "(" : ", (").Append(board).Append(", ").Append(Parameter(command, row.Name))
                .Append(", ").Append(score).Append(", ").Append(Parameter(command, row.RecordedUs))
                .Append(", ").Append(key).Append(", ").Append(LimitedScore(score, highest)).Append(')');
        }
    }

    /// <summary>The SQL of <paramref name="score"/> lowered to one past <paramref name="highest"/>, which never overflows.</summary>
    protected static string LimitedScore(string score, string highest) => $"CASE WHEN {score} <= {highest} THEN {score} ELSE {highest} + 1 END";

    /// <summary>Adds <paramref name="value"/> to <paramref name="command"/> and returns the name that stands for it.</summary>
    protected static string Parameter(DbCommand command, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@p" + command.Parameters.Count.ToString(CultureInfo.InvariantCulture);
        parameter.Value = value;
        command.Parameters.Add(parameter);
        return parameter.ParameterName;
    }

    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private Task<long?> FindBoardAsync(string sql, byte[] digest, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection, sql, ("digest", digest));
            return await command.ExecuteScalarAsync(cancellationToken) is { } id ? Convert.ToInt64(id, CultureInfo.InvariantCulture) : (long?)null;
        }, cancellationToken);

    private static long ToMicroseconds(DateTime utc) => (utc.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;

    private static DateTime FromMicroseconds(long microseconds) => DateTime.UnixEpoch.AddTicks(microseconds * TimeSpan.TicksPerMicrosecond);

    /// <summary>One record as a commit writes it, with its name's folded key, which "verified levels" finds its clears by.</summary>
    protected readonly record struct RecordRow(long Board, string Name, int Score, long RecordedUs, string NameKey);

    /// <summary>
    /// A write waiting for its commit; its task ends when the commit is durable or has failed. An add's
    /// folded name is made by the request, not by the one committer all requests wait for.
    /// </summary>
    private sealed class PendingWrite(WriteKind kind, long board, string name, int score, long recordedUs, string nameKey)
        : TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public WriteKind Kind { get; } = kind;

        public long Board { get; } = board;

        public string Name { get; } = name;

        public int Score { get; } = score;

        public long RecordedUs { get; } = recordedUs;

        public string NameKey { get; } = nameKey;
    }

    /// <summary>A batch handed to a committer, and what it touches while it commits.</summary>
    private sealed class RunningBatch(int slot)
    {
        private readonly HashSet<(long Board, string Name)> names = [];
        private readonly HashSet<long> boards = [];
        private readonly HashSet<long> cleared = [];

        public int Slot { get; } = slot;

        public List<PendingWrite> Writes { get; } = new(MostWritesPerCommit);

        public Task Done { get; set; } = Task.CompletedTask;

        public void Take(PendingWrite write)
        {
            Writes.Add(write);
            boards.Add(write.Board);
            if (write.Kind == WriteKind.Clear)
            {
                cleared.Add(write.Board);
            }
            else
            {
                names.Add((write.Board, write.Name));
            }
        }

        /// <summary>Whether <paramref name="write"/> must wait for this batch to land first.</summary>
        public bool Holds(PendingWrite write) =>
            write.Kind == WriteKind.Clear ? boards.Contains(write.Board) : cleared.Contains(write.Board) || names.Contains((write.Board, write.Name));
    }

    /// <summary>The statements of a commit, prepared on one connection.</summary>
    private sealed class PreparedWrites : IDisposable
    {
        private static readonly string AddSql =
            "INSERT INTO records (board, name, score, recorded_us, name_key, shown) VALUES (@board, @name, @score, @recorded, @key, " +
            LimitedScore("@score", "coalesce((SELECT highest_level FROM name_clears WHERE board = @board AND name_key = @key), 0)") + ")" + UpsertConflict;

        public PreparedWrites(DbConnection connection)
        {
            Connection = connection;
            Add = Prepare(connection, AddSql, "board", "name", "score", "recorded", "key");
            Delete = Prepare(connection, "DELETE FROM records WHERE board = @board AND name = @name", "board", "name");
            Clear = Prepare(connection, "DELETE FROM records WHERE board = @board", "board");
            Version = Prepare(connection,
                "INSERT INTO board_versions (board, slot, version) VALUES (@board, @slot, 1) ON CONFLICT (board, slot) DO UPDATE SET version = board_versions.version + 1",
                "board", "slot");
        }

        public DbConnection Connection { get; }

        public DbCommand Add { get; }

        public DbCommand Delete { get; }

        public DbCommand Clear { get; }

        public DbCommand Version { get; }

        /// <summary><paramref name="command"/> in <paramref name="transaction"/> with its parameters' values, in their order.</summary>
        public DbCommand Set(DbCommand command, DbTransaction transaction, params ReadOnlySpan<object> values)
        {
            command.Transaction = transaction;
            for (var i = 0; i < values.Length; i++)
            {
                command.Parameters[i].Value = values[i];
            }
            return command;
        }

        public void Dispose()
        {
            Add.Dispose();
            Delete.Dispose();
            Clear.Dispose();
            Version.Dispose();
        }

        private static DbCommand Prepare(DbConnection connection, string sql, params string[] names)
        {
            var command = Command(connection, sql, [.. names.Select(name => (name, (object)0L))]);
            command.Prepare();
            return command;
        }
    }
}
