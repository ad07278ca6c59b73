using Npgsql;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// Fresh data for one test: a SQLite file in a temporary folder, or a new database on the
/// PostgreSQL server named by TALLWIND_TEST_POSTGRES. Each <see cref="OpenAsync"/> is a separate
/// store over the same data, as a second service instance would have.
/// </summary>
internal abstract class TestStore : IAsyncDisposable
{
    public const string PostgresVariable = "TALLWIND_TEST_POSTGRES";

    public abstract Task<IBoardStore> OpenAsync();

    /// <summary>The store as the service's --store option names it.</summary>
    public abstract string Address { get; }

    /// <summary>Takes the data away from under every store open on it, as a lost disk or a dropped database would.</summary>
    public abstract Task BreakAsync();

    /// <summary>Runs <paramref name="sql"/> on the data directly, as another program (or an older release) would.</summary>
    public abstract Task ExecuteAsync(string sql);

    /// <summary>Makes the data refuse every record of <paramref name="name"/>, as a rule another program put on it would.</summary>
    public abstract Task RefuseRecordsOfAsync(string name);

    /// <summary>Keeps every store from writing records until the result is disposed, as another program's long write would.</summary>
    public abstract Task<IAsyncDisposable> HoldWritesAsync();

    /// <summary>The first value <paramref name="sql"/> reads from the data directly, as a whole number.</summary>
    public async Task<long> ScalarAsync(string sql) => Convert.ToInt64(await ValueAsync(sql), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The first value <paramref name="sql"/> reads from the data directly, as text.</summary>
    public async Task<string> TextAsync(string sql) => Convert.ToString(await ValueAsync(sql), System.Globalization.CultureInfo.InvariantCulture) ?? "";

    protected abstract Task<object?> ValueAsync(string sql);

    public abstract ValueTask DisposeAsync();

    public static Task<TestStore> CreateAsync(string kind) => kind switch
    {
        "sqlite" => Task.FromResult<TestStore>(Sqlite()),
        "postgres" => PostgresTestStore.CreateAsync(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "sqlite or postgres"),
    };

    public static SqliteTestStore Sqlite() => new();

    /// <summary>
    /// The server to test against. Without one the test is skipped and says how to run it, except
    /// under CI, which must run it (.ci/run starts a server).
    /// </summary>
    public static string PostgresServer()
    {
        var connection = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrWhiteSpace(connection))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true",
                $"CI must test the PostgreSQL store: {PostgresVariable} is not set (.ci/run starts a server and sets it).");
            Skip.If(true, $"No PostgreSQL server: set {PostgresVariable} to a connection string (.ci/run starts one).");
        }
        return connection!;
    }

    internal sealed class SqliteTestStore : TestStore
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "tallwind-board-" + Guid.NewGuid().ToString("N"));

        public string Folder => folder;

        public string File => Path.Combine(folder, "leaderboard.db");

        public override string Address => "sqlite:" + File;

        public override Task<IBoardStore> OpenAsync() => Task.FromResult<IBoardStore>(SqliteBoardStore.Open(File));

        public override Task BreakAsync()
        {
            Directory.Delete(folder, recursive: true);
            return Task.CompletedTask;
        }

        public override async Task ExecuteAsync(string sql)
        {
            Directory.CreateDirectory(folder);
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=false");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }

        public override Task RefuseRecordsOfAsync(string name) =>
            ExecuteAsync($"CREATE TRIGGER refuse_records BEFORE INSERT ON records WHEN NEW.name = '{name}' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        public override async Task<IAsyncDisposable> HoldWritesAsync()
        {
            var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=false");
            await connection.OpenAsync();
            var transaction = connection.BeginTransaction(deferred: false);
            return new Hold(async () =>
            {
                await transaction.RollbackAsync();
                await connection.DisposeAsync();
            });
        }

        protected override async Task<object?> ValueAsync(string sql)
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=false");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            return await command.ExecuteScalarAsync();
        }

        public override ValueTask DisposeAsync()
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
            return ValueTask.CompletedTask;
        }
    }

    private sealed class PostgresTestStore(string server, string database) : TestStore
    {
        public static async Task<TestStore> CreateAsync()
        {
            var server = PostgresServer();
            var database = "tallwind_test_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(server, $"CREATE DATABASE {database}");
            return new PostgresTestStore(server, database);
        }

        public override string Address => "postgres:" + new NpgsqlConnectionStringBuilder(server) { Database = database };

        public override async Task<IBoardStore> OpenAsync() =>
            await PostgresBoardStore.OpenAsync(new NpgsqlConnectionStringBuilder(server) { Database = database }.ToString(), CancellationToken.None);

        public override Task BreakAsync() => ExecuteAsync(server, $"DROP DATABASE {database} WITH (FORCE)");

        protected override async Task<object?> ValueAsync(string sql)
        {
            await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(server) { Database = database, Pooling = false }.ToString());
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            return await command.ExecuteScalarAsync();
        }

        public override Task ExecuteAsync(string sql) =>
            ExecuteAsync(new NpgsqlConnectionStringBuilder(server) { Database = database, Pooling = false }.ToString(), sql);

        public override Task RefuseRecordsOfAsync(string name) =>
            ExecuteAsync($"ALTER TABLE records ADD CONSTRAINT refuse_records CHECK (name <> '{name}')");

        public override async Task<IAsyncDisposable> HoldWritesAsync()
        {
            var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(server) { Database = database, Pooling = false }.ToString());
            await connection.OpenAsync();
            var transaction = await connection.BeginTransactionAsync();
            // Reads go on; inserts, updates and deletes wait.
            await using (var command = new NpgsqlCommand("LOCK TABLE records IN EXCLUSIVE MODE", connection, transaction))
            {
                await command.ExecuteNonQueryAsync();
            }
            return new Hold(async () =>
            {
                await transaction.RollbackAsync();
                await connection.DisposeAsync();
            });
        }

        public override async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(server, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }

        private static async Task ExecuteAsync(string connectionString, string sql)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    private sealed class Hold(Func<Task> release) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await release();
    }
}
