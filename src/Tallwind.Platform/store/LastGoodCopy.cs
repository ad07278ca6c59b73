using Microsoft.Data.Sqlite;

namespace Tallwind.Platform;

/// <summary>
/// The store's last good copy, "store.db.last-good" beside it: a store file of its own written whole
/// from what the game holds, so damage that reaches the live file later cannot reach it.
/// </summary>
internal static class LastGoodCopy
{
    public const string Suffix = ".last-good";

    private const string WritingSuffix = ".writing";

    public static string PathBeside(string storePath) => storePath + Suffix;

    /// <summary>
    /// Writes the values into a fresh file, syncs it to the disk, then puts it in place with one rename,
    /// so a kill or a power cut at any moment leaves either the old copy or the new one.
    /// </summary>
    public static bool TryWrite(string copyPath, IReadOnlyList<KeyValuePair<string, StoreValue>> values, TimeSpan busyTimeout, out string error)
    {
        var writing = copyPath + WritingSuffix;
        try
        {
            File.Delete(writing);
            OwnerOnlyFile.Prepare(writing);
            using (var db = new SqliteConnection(SqliteKeyValueStore.ConnectionString(writing, SqliteOpenMode.ReadWriteCreate, busyTimeout)))
            {
                db.Open();
                // A half-written file is never used, and the whole file is synced once below: the
                // journal and SQLite's own syncs would only slow the moment the game keeps a copy.
                using var create = db.CreateCommand();
                create.CommandText = "PRAGMA journal_mode = OFF; PRAGMA synchronous = OFF; " + SqliteKeyValueStore.CreateTable;
                create.ExecuteNonQuery();
                using var transaction = db.BeginTransaction();
                using var upsert = SqliteKeyValueStore.PrepareUpsert(db);
                upsert.Transaction = transaction;
                foreach (var (key, value) in values)
                {
                    SqliteKeyValueStore.Upsert(upsert, key, value);
                }

                transaction.Commit();
            }

            using (var file = new FileStream(writing, FileMode.Open, FileAccess.ReadWrite))
            {
                file.Flush(flushToDisk: true);
            }

            File.Move(writing, copyPath, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Puts a sound copy in place of the store file (which has been set aside); the time the copy was
    /// kept, or null when there is none or it cannot be used (then <paramref name="problem"/> says why).
    /// </summary>
    public static DateTime? TryRestore(string copyPath, string storePath, TimeSpan busyTimeout, out string problem)
    {
        problem = "";
        if (!File.Exists(copyPath))
        {
            return null;
        }

        try
        {
            using (var db = new SqliteConnection(SqliteKeyValueStore.ConnectionString(copyPath, SqliteOpenMode.ReadOnly, busyTimeout)))
            {
                db.Open();
                if (SqliteKeyValueStore.IntegrityProblem(db) is { } damage)
                {
                    problem = damage;
                    return null;
                }
            }

            var keptAt = File.GetLastWriteTime(copyPath);
            var restoring = storePath + WritingSuffix;
            // An earlier version kept its copies readable by everyone, and a copy keeps the rights of what it copies.
            OwnerOnlyFile.Tighten(copyPath);
            File.Copy(copyPath, restoring, overwrite: true);
            OwnerOnlyFile.Tighten(restoring);
            File.Move(restoring, storePath, overwrite: false);
            return keptAt;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
