using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tallwind.Leaderboard;

/// <summary>
/// The boards in one SQLite file. Writes go through one connection in turn (SQLite has one writer
/// anyway) with a full sync per commit; reads use pooled connections and never wait for a write.
/// </summary>
public sealed class SqliteBoardStore : SqlBoardStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS boards (
            id INTEGER PRIMARY KEY,
            public_code TEXT NOT NULL,
            public_digest BLOB NOT NULL UNIQUE,
            private_digest BLOB NOT NULL UNIQUE,
            created_us INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS records (
            board INTEGER NOT NULL REFERENCES boards (id),
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            recorded_us INTEGER NOT NULL,
            PRIMARY KEY (board, name)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS records_by_rank ON records (board, score DESC, recorded_us, name);
        """;

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly SemaphoreSlim writeTurn = new(1, 1);

    private SqliteBoardStore(string connectionString, SqliteConnection writer)
    {
        this.connectionString = connectionString;
        this.writer = writer;
    }

    /// <summary>Opens the file at <paramref name="path"/>, creating it and its tables when missing.</summary>
    public static SqliteBoardStore Open(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        MakeOwnerOnly(path);
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            using var command = writer.CreateCommand();
            // WAL lets reads run beside the writer; FULL syncs the log at every commit, so an
            // answered write outlives the process and the machine.
            command.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;" + Schema;
            command.ExecuteNonQuery();
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        return new SqliteBoardStore(connectionString, writer);
    }

    /// <summary>
    /// The boards' digests and records are the operator's, and SQLite makes its files readable by everyone:
    /// the file is made owner-only before SQLite opens it (a file there is tightened), and SQLite gives its
    /// write-ahead log and shared-memory file the rights of the database file. Windows keeps its own rights.
    /// </summary>
    private static void MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There already, or not to be made here: SQLite's own open says what is wrong with the place.
        }
        foreach (var file in (ReadOnlySpan<string>)[path, path + "-wal", path + "-shm"])
        {
            try
            {
                if (File.Exists(file) && (File.GetUnixFileMode(file) & ~(ownerOnly | UnixFileMode.UserExecute)) != 0)
                {
                    File.SetUnixFileMode(file, File.GetUnixFileMode(file) & (ownerOnly | UnixFileMode.UserExecute));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not ours to change: the operator's own rights stand.
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await writer.DisposeAsync();
        writeTurn.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        return await read(connection);
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken cancellationToken)
    {
        await writeTurn.WaitAsync(cancellationToken);
        try
        {
            return await write(writer);
        }
        finally
        {
            writeTurn.Release();
        }
    }
}
