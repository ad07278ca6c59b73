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
public abstract class SqlBoardStore : IBoardStore
{
    // Enough to take in every request a busy instance has open; few enough that a commit stays small.
    private const int MostWritesPerCommit = 256;

    // The comparison keeps the stored date when the new score is not higher, so a replayed or lower
    // post never moves a player down or forward in time.
    private const string UpsertConflict =
        " ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, recorded_us = excluded.recorded_us " +
        "WHERE excluded.score > records.score;";

    private const string Ranked =
        "SELECT name, score, recorded_us FROM records WHERE board = @board " +
        "ORDER BY score DESC, recorded_us, name LIMIT @take OFFSET @skip";

    private readonly Channel<PendingWrite> pending = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task committer;

    protected SqlBoardStore() => committer = Task.Run(CommitQueuedAsync);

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

    /// <summary>Closes the store's connections, once every queued write has been committed.</summary>
    protected abstract ValueTask CloseAsync();

    /// <summary>What may be shown to anyone of why the store failed.</summary>
    protected abstract string Describe(DbException failure);

    public async ValueTask DisposeAsync()
    {
        pending.Writer.TryComplete();
        await committer;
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
            await using var command = Command(connection,
                "SELECT public_code, created_us, (SELECT count(*) FROM records WHERE records.board = boards.id) FROM boards ORDER BY id");
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var boards = new List<BoardSummary>();
            while (await reader.ReadAsync(cancellationToken))
            {
                boards.Add(new BoardSummary(reader.GetString(0), FromMicroseconds(reader.GetInt64(1)), reader.GetInt64(2)));
            }
            return boards;
        }, cancellationToken);

    public Task<long?> FindWritableBoardAsync(byte[] privateDigest, CancellationToken cancellationToken) =>
        FindBoardAsync("SELECT id FROM boards WHERE private_digest = @digest", privateDigest, cancellationToken);

    public Task<long?> FindReadableBoardAsync(byte[] publicDigest, CancellationToken cancellationToken) =>
        FindBoardAsync("SELECT id FROM boards WHERE public_digest = @digest", publicDigest, cancellationToken);

    public Task AddAsync(long board, string name, int score, DateTime recorded, CancellationToken cancellationToken) =>
        Queue(new PendingWrite(WriteKind.Add, board, name, score, ToMicroseconds(recorded)), cancellationToken);

    public Task DeleteAsync(long board, string name, CancellationToken cancellationToken) =>
        Queue(new PendingWrite(WriteKind.Delete, board, name, 0, 0), cancellationToken);

    public Task ClearAsync(long board, CancellationToken cancellationToken) =>
        Queue(new PendingWrite(WriteKind.Clear, board, "", 0, 0), cancellationToken);

    public Task<long> VersionAsync(long board, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection, "SELECT version FROM board_versions WHERE board = @board", ("board", board));
            return await command.ExecuteScalarAsync(cancellationToken) is { } version and not DBNull ? Convert.ToInt64(version, CultureInfo.InvariantCulture) : 0;
        }, cancellationToken);

    public Task<IReadOnlyList<BoardRecord>> ReadAsync(long board, int skip, int take, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<BoardRecord>>(async connection =>
        {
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

    /// <summary>Commits what waits, a batch at a time, until the store is closed and nothing is left.</summary>
    private async Task CommitQueuedAsync()
    {
        var batch = new List<PendingWrite>(MostWritesPerCommit);
        while (await pending.Reader.WaitToReadAsync())
        {
            while (batch.Count < MostWritesPerCommit && pending.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            try
            {
                await WriteAsync(connection => CommitAsync(connection, batch), CancellationToken.None);
                foreach (var write in batch)
                {
                    write.TrySetResult();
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
            batch.Clear();
        }
    }

    /// <summary>One transaction for <paramref name="batch"/>: its writes in the order they came, as one statement text.</summary>
    private static async Task<int> CommitAsync(DbConnection connection, List<PendingWrite> batch)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        var sql = new StringBuilder();

        // A writer takes its boards' version rows first, in board order, so writers on other instances
        // wait for the board as a whole and never hold its records in opposite orders.
        foreach (var board in batch.Select(write => write.Board).Distinct().Order())
        {
            sql.Append("INSERT INTO board_versions (board, version) VALUES (").Append(Parameter(command, board))
                .Append(", 1) ON CONFLICT (board) DO UPDATE SET version = board_versions.version + 1;");
        }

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

        command.CommandText = sql.ToString();
        await command.ExecuteNonQueryAsync();
        await transaction.CommitAsync();
        return batch.Count;
    }

    /// <summary>
    /// The adds batch[start..end) as one upsert. A name posted more than once counts as its first post
    /// of its highest score, which is what the posts one after another would leave; the rows go in name
    /// order, so two writers lock the same records in the same order.
    /// </summary>
    private static void AppendAdds(StringBuilder sql, DbCommand command, List<PendingWrite> batch, int start, int end)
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

        sql.Append("INSERT INTO records (board, name, score, recorded_us) VALUES ");
        var first = true;
        foreach (var add in chosen.Values.OrderBy(add => add.Board).ThenBy(add => add.Name, StringComparer.Ordinal))
        {
            sql.Append(first ? "(" : ", (").Append(Parameter(command, add.Board)).Append(", ").Append(Parameter(command, add.Name))
                .Append(", ").Append(Parameter(command, add.Score)).Append(", ").Append(Parameter(command, add.RecordedUs)).Append(')');
            first = false;
        }
        sql.Append(UpsertConflict);
    }

    private static string Parameter(DbCommand command, object value)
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

    /// <summary>A write waiting for its commit; its task ends when the commit is durable or has failed.</summary>
    private sealed class PendingWrite(WriteKind kind, long board, string name, int score, long recordedUs)
        : TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public WriteKind Kind { get; } = kind;

        public long Board { get; } = board;

        public string Name { get; } = name;

        public int Score { get; } = score;

        public long RecordedUs { get; } = recordedUs;
    }
}
