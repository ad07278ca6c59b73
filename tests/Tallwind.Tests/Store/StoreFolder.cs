using System.Diagnostics;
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

    private readonly List<string> readOnly = [];

    public string QuickCheck() => Check("quick_check");

    public string IntegrityCheck() => Check("integrity_check");

    /// <summary>
    /// Makes a file or folder of this data folder read-only for the game, as a player's permissions
    /// would. Root ignores permissions, so there the file system's immutable flag stands in.
    /// </summary>
    public void MakeReadOnly(string path)
    {
        SetWritable(path, false);
        readOnly.Add(path);
        var probe = Directory.Exists(path) ? System.IO.Path.Combine(path, "probe") : path;
        Assert.ThrowsAny<Exception>(() => File.AppendAllText(probe, "x"));
    }

    /// <summary>Undoes <see cref="MakeReadOnly"/> everywhere.</summary>
    public void MakeWritable()
    {
        foreach (var path in readOnly)
        {
            SetWritable(path, true);
        }

        readOnly.Clear();
    }

    private static void SetWritable(string path, bool writable)
    {
        const UnixFileMode write = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, writable ? File.GetAttributes(path) & ~FileAttributes.ReadOnly : File.GetAttributes(path) | FileAttributes.ReadOnly);
        }
        else if (Environment.IsPrivilegedProcess)
        {
            Chattr(writable ? "-i" : "+i", path);
        }
        else
        {
            File.SetUnixFileMode(path, writable ? File.GetUnixFileMode(path) | UnixFileMode.UserWrite : File.GetUnixFileMode(path) & ~write);
        }
    }

    private static void Chattr(string change, string path)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(change);
        start.ArgumentList.Add(path);
        using var chattr = Process.Start(start)!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {change} {path}: {error}");
    }

    private string Check(string pragma)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        return (string)command.ExecuteScalar()!;
    }

    public void Dispose()
    {
        MakeWritable();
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
