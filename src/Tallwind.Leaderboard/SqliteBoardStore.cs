using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tallwind.Leaderboard;

/// <summary>
/// The boards in one SQLite file. Writes go through one connection in turn (SQLite has one writer
/// anyway) with a full sync per commit, each commit carrying every write queued meanwhile; reads use
/// pooled connections and never wait for a write.
/// </summary>
public sealed class SqliteBoardStore : SqlBoardStore
{
    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly SemaphoreSlim writeTurn = new(1, 1);

    // One committer: SQLite lets one transaction write at a time.
    private SqliteBoardStore(string connectionString, SqliteConnection writer)
        : base(committers: 1)
    {
        this.connectionString = connectionString;
        this.writer = writer;
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/>. By default it and its folder are made when
    /// missing and the migrations it lacks applied; with <paramref name="mayCreate"/> false a missing file is an error, and with
    /// <paramref name="makeTables"/> false so is a file without the tables, which is then left as it was.
    /// </summary>
    public static SqliteBoardStore Open(string path, bool mayCreate = true, bool makeTables = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (mayCreate && folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        else if (!mayCreate && !File.Exists(path))
        {
            throw new FileNotFoundException("There is no such file; board create makes one.", path);
        }

        MakeOwnerOnly(path);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = true,
            // A store that must exist is never made, not even by a reader after the file has gone.
            Mode = mayCreate ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
        }.ToString();
        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            using var command = writer.CreateCommand();
            if (makeTables)
            {
                // WAL lets reads run beside the writer; FULL syncs the log at every commit, so an
                // answered write outlives the process and the machine.
                command.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;";
                command.ExecuteNonQuery();
                // BEGIN IMMEDIATE takes the file's write lock first, so instances opening it together
                // apply each migration once, one after the other.
                using var transaction = writer.BeginTransaction(deferred: false);
                SchemaMigrations.ApplyAsync(writer, transaction, postgres: false, DateTime.UtcNow, CancellationToken.None).GetAwaiter().GetResult();
                FillNameKeysAsync(writer, transaction, postgres: false, CancellationToken.None).GetAwaiter().GetResult();
                transaction.Commit();
            }
            else
            {
                command.CommandText = "PRAGMA busy_timeout = 30000";
                command.ExecuteNonQuery();
                command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('boards', 'records')";
                if (Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 2)
                {
                    throw new InvalidDataException("It holds no boards' tables; board create makes them.");
                }
            }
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
                // A link may point at a device or at a file outside the store: that is not the store's to change.
                if (new FileInfo(file) is { Exists: true, LinkTarget: null } && (File.GetUnixFileMode(file) & ~(ownerOnly | UnixFileMode.UserExecute)) != 0)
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

    protected override async ValueTask CloseAsync()
    {
        await writer.DisposeAsync();
        writeTurn.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    protected override string Describe(DbException failure) => failure.Message;

    // A constraint, a value of the wrong kind or one too big: what one row can bring about.
    protected override bool MayBeOneWritesFault(DbException failure) =>
        failure is SqliteException { SqliteErrorCode: 18 or 19 or 20 };

    protected override string TableExistsSql => "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @table";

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
