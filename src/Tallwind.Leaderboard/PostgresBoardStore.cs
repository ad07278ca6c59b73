using System.Data.Common;
using System.Text;
using Npgsql;

namespace Tallwind.Leaderboard;

/// <summary>
/// The boards in a PostgreSQL database, for several service instances behind one load balancer:
/// each write is committed before it answers, and each instance checks what it keeps of a board against
/// the board's version, which every write counts up.
/// </summary>
public sealed class PostgresBoardStore : SqlBoardStore
{
    // Each commit is a round trip that waits for the server's log flush: while one waits, others commit
    // beside it. Writes to the same name still land in the order they were queued (see the dispatcher).
    private const int Committers = 4;

    private readonly NpgsqlDataSource source;

    private PostgresBoardStore(NpgsqlDataSource source)
        : base(Committers) => this.source = source;

    /// <summary>
    /// Connects with <paramref name="connectionString"/> and applies the migrations it lacks, or with
    /// <paramref name="makeTables"/> false fails when they are missing and changes nothing.
    /// </summary>
    public static async Task<PostgresBoardStore> OpenAsync(string connectionString, CancellationToken cancellationToken, bool makeTables = true)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancellationToken);
            if (makeTables)
            {
                await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
                await SchemaMigrations.ApplyAsync(connection, transaction, postgres: true, DateTime.UtcNow, cancellationToken);
                await FillNameKeysAsync(connection, transaction, postgres: true, cancellationToken);
                await transaction.CommitAsync(cancellationToken);
            }
            else
            {
                await using var command = new NpgsqlCommand("SELECT to_regclass('boards') IS NOT NULL AND to_regclass('records') IS NOT NULL", connection);
                if (await command.ExecuteScalarAsync(cancellationToken) is not true)
                {
                    throw new InvalidDataException("It holds no boards' tables; board create makes them.");
                }
            }
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
        return new PostgresBoardStore(source);
    }

    protected override ValueTask CloseAsync() => source.DisposeAsync();

    protected override string TableExistsSql => "SELECT count(*) FROM pg_catalog.pg_tables WHERE schemaname = current_schema() AND tablename = @table";

    // A deadlock (a clear against adds of the same board) or a serialization failure rolled the commit back.
    protected override bool IsWorthRetrying(DbException failure) =>
        failure is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure };

    // Data exceptions, constraint violations and a raise from a trigger: the server answered, about rows.
    protected override bool MayBeOneWritesFault(DbException failure) =>
        failure is PostgresException { SqlState: var state } && (state.StartsWith("22", StringComparison.Ordinal) ||
            state.StartsWith("23", StringComparison.Ordinal) || state == PostgresErrorCodes.RaiseException);

    // The server's own words name no host, address or user; a failure to reach it would.
    protected override string Describe(DbException failure) =>
        failure is PostgresException server ? $"{server.SqlState}: {server.MessageText}" : "The database server cannot be reached.";

    protected override Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken) =>
        UseAsync(read, cancellationToken);

    protected override Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancellationToken) =>
        UseAsync(write, cancellationToken);

    // The statements of one command are sent with one Sync, which the server runs as one implicit
    // transaction and commits (synchronous_commit: durably) before it answers.
    protected override bool CommandIsOneTransaction => true;

    protected override bool IsPostgres => true;

    // Five arrays, however many rows: the statement's text stays the same and the server plans
    // it once per connection instead of once per commit.
    protected override void AppendUpsert(StringBuilder sql, DbCommand command, RecordRow[] rows) =>
        sql.Append("INSERT INTO records (board, name, score, recorded_us, name_key, shown) SELECT u.board, u.name, u.score, u.recorded_us, u.name_key, ")
            .Append(LimitedScore("u.score", "coalesce(c.highest_level, 0)")).Append(" FROM unnest(")
            .Append(Parameter(command, Array.ConvertAll(rows, row => row.Board))).Append(", ")
            .Append(Parameter(command, Array.ConvertAll(rows, row => row.Name))).Append(", ")
            .Append(Parameter(command, Array.ConvertAll(rows, row => row.Score))).Append(", ")
            .Append(Parameter(command, Array.ConvertAll(rows, row => row.RecordedUs))).Append(", ")
            .Append(Parameter(command, Array.ConvertAll(rows, row => row.NameKey)))
            // The join may reorder the rows; they are inserted in name order all the same.
            .Append(") WITH ORDINALITY AS u (board, name, score, recorded_us, name_key, i) ")
            .Append("LEFT JOIN name_clears c ON c.board = u.board AND c.name_key = u.name_key ORDER BY u.i");

    private async Task<T> UseAsync<T>(Func<DbConnection, Task<T>> use, CancellationToken cancellationToken)
    {
        await using var connection = await source.OpenConnectionAsync(cancellationToken);
        return await use(connection);
    }
}
