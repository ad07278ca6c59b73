using Microsoft.Data.Sqlite;
using Tallwind.Platform;

namespace Tallwind.Tests.Store;

/// <summary>A fresh temporary data folder for one test, with the log lines the stores wrote.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tallwind-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, SqliteKeyValueStore.FileName);

    public List<string> Log { get; } = [];

    public SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(Path, Log.Add);

    public SqliteKeyValueStore Open(DateTime now) =>
        SqliteKeyValueStore.Open(Path, Log.Add, () => now, TimeSpan.FromSeconds(5));

    /// <summary>A plain connection to the store file, for checking or tampering with it from outside.</summary>
    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public string QuickCheck()
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        return (string)command.ExecuteScalar()!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of its files; the temp folder is cleaned later.
        }
    }
}
