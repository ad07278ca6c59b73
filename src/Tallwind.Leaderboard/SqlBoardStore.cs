using System.Data.Common;

namespace Tallwind.Leaderboard;

/// <summary>
/// The statements both databases share. Times are kept as whole microseconds since 1970 (UTC), so
/// both stores rank and print the same records identically.
/// </summary>
public abstract class SqlBoardStore : IBoardStore
{
    // The comparison keeps the stored date when the new score is not higher, so a replayed or lower
    // post never moves a player down or forward in time.
    private const string Upsert =
        "INSERT INTO records (board, name, score, recorded_us) VALUES (@board, @name, @score, @recorded) " +
        "ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, recorded_us = excluded.recorded_us " +
        "WHERE excluded.score > records.score";

    private const string Ranked =
        "SELECT name, score, recorded_us FROM records WHERE board = @board " +
        "ORDER BY score DESC, recorded_us, name LIMIT @take OFFSET @skip";

    /// <summary>Runs <paramref name="read"/> on a connection that sees every committed write.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken);

    /// <summary>Runs <paramref name="write"/> and returns once what it wrote is durable.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancellationToken);

    public abstract ValueTask DisposeAsync();

    /// <summary>What may be shown to anyone of why the store failed.</summary>
    protected abstract string Describe(DbException failure);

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
        Execute("INSERT INTO boards (public_code, public_digest, private_digest, created_us) VALUES (@public, @publicDigest, @privateDigest, @created)",
            cancellationToken, ("public", codes.Public), ("publicDigest", BoardCodes.Digest(codes.Public)),
            ("privateDigest", BoardCodes.Digest(codes.Private)), ("created", ToMicroseconds(created)));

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
        Execute(Upsert, cancellationToken, ("board", board), ("name", name), ("score", score), ("recorded", ToMicroseconds(recorded)));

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

    public Task DeleteAsync(long board, string name, CancellationToken cancellationToken) =>
        Execute("DELETE FROM records WHERE board = @board AND name = @name", cancellationToken, ("board", board), ("name", name));

    public Task ClearAsync(long board, CancellationToken cancellationToken) =>
        Execute("DELETE FROM records WHERE board = @board", cancellationToken, ("board", board));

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

    private Task Execute(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection, sql, parameters);
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    private Task<long?> FindBoardAsync(string sql, byte[] digest, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection, sql, ("digest", digest));
            return await command.ExecuteScalarAsync(cancellationToken) is { } id ? Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture) : (long?)null;
        }, cancellationToken);

    private static long ToMicroseconds(DateTime utc) => (utc.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;

    private static DateTime FromMicroseconds(long microseconds) => DateTime.UnixEpoch.AddTicks(microseconds * TimeSpan.TicksPerMicrosecond);
}
