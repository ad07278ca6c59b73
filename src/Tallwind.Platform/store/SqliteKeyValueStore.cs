using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tallwind.Platform;

/// <summary>
/// The store on disk: one SQLite file in the data folder. Reads come from a cache loaded at open;
/// writes land in the cache at once and reach the file in one transaction at the end of the frame
/// (or at <see cref="Save"/>), so a process killed at any moment keeps everything written in earlier
/// frames. Several processes may share the file; the last writer of a key wins. <see cref="Checkpoint"/>
/// keeps a last good copy beside it, restored when the file is later found damaged, empty or missing.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "store.db";

    /// <summary>Where <see cref="StartFresh"/> puts the last good copy, beside the store.</summary>
    public const string SetAsideName = FileName + ".set-aside";

    private const string DamagedMessage = "Saved data was damaged and has been set aside as {0}; starting fresh.";
    private const string RestoredMessage = "Saved data was damaged and has been set aside as {0}; restored the copy kept at {1:yyyy-MM-dd HH:mm} ({2} saved values).";
    private const string EmptyMessage = "Saved data was empty and has been set aside as {0}; its kept copy cannot be used, so the game starts fresh.";
    private const string EmptyRestoredMessage = "Saved data was empty and has been set aside as {0}; restored the copy kept at {1:yyyy-MM-dd HH:mm} ({2} saved values).";
    private const string MissingMessage = "Saved data was missing and its kept copy cannot be used; starting fresh.";
    private const string MissingRestoredMessage = "Saved data was missing; restored the copy kept at {1:yyyy-MM-dd HH:mm} ({2} saved values).";
    private const string StartedFreshMessage = "Started fresh; the restored progress is kept aside as {0}.";
    private const string StartedFreshPlainMessage = "Started fresh.";
    private const string UnavailableMessage = "Saved data could not be opened; progress will not be kept this session.";
    private const string WriteFailingMessage = "Saved data cannot be written just now; the game keeps trying, but progress since then is lost if it closes first.";
    private const string ReadOnlyMessage = "Saved data is read-only: your progress is loaded, but nothing will be kept this session.";

    // Long enough to outlast another copy of the game committing a frame, short enough that a stuck
    // lock shows up as a logged write failure rather than a frozen game.
    private static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    private readonly MemoryKeyValueStore cache = new();

    // Writes since the last commit, the newest per key; null marks a deleted key.
    private readonly Dictionary<string, StoreValue?> pending = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private readonly Func<DateTime> now;
    private readonly TimeSpan busyTimeout;
    private readonly ProgressLoss? progressLoss;
    private string? lastGoodPath;
    private bool deleteAllPending;
    private bool commitFailing;

    // The player has chosen to start over: the next checkpoint may keep less than the copy holds.
    private bool freshStartChosen;
    private SqliteConnection? connection;
    private SqliteCommand? upsertCommand;
    private SqliteCommand? deleteCommand;
    private SqliteCommand? deleteAllCommand;

    private SqliteKeyValueStore(Action<string> log, Func<DateTime> now, TimeSpan busyTimeout, ProgressLoss? progressLoss)
    {
        this.log = log;
        this.now = now;
        this.busyTimeout = busyTimeout;
        this.progressLoss = progressLoss;
    }

    private enum AttachResult
    {
        Attached,
        Damaged,
        Unavailable,
    }

    /// <summary>What is wrong with the store file found at start.</summary>
    private enum Trouble
    {
        Damaged,
        Empty,
        Missing,
    }

    public string? RecoveryMessage { get; private set; }

    public bool RestoredFromCopy { get; private set; }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataFolder"/>. Never throws for a bad folder or
    /// file: a damaged file is set aside and a fresh store made; an unusable folder gives a store that
    /// keeps values in memory only. Either way <see cref="RecoveryMessage"/> says so and
    /// <paramref name="log"/> gets one line. A missing or empty file beside a last good copy is restored
    /// from the copy, as a damaged one is. <paramref name="progressLoss"/> tells a checkpoint when the
    /// store holds less progress than the copy, which it then keeps as it is; without it every checkpoint
    /// replaces the copy.
    /// </summary>
    public static SqliteKeyValueStore Open(string dataFolder, Action<string> log, ProgressLoss? progressLoss = null) =>
        Open(dataFolder, log, static () => DateTime.Now, DefaultBusyTimeout, progressLoss);

    /// <summary>As <see cref="Open(string, Action{string}, ProgressLoss?)"/>, with the clock that dates a set-aside file and the wait for a busy file.</summary>
    public static SqliteKeyValueStore Open(string dataFolder, Action<string> log, Func<DateTime> now, TimeSpan busyTimeout, ProgressLoss? progressLoss = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(now);
        var store = new SqliteKeyValueStore(log, now, busyTimeout, progressLoss);

        string path;
        try
        {
            Directory.CreateDirectory(dataFolder);
            path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            store.KeepInMemory($"Saved data: cannot use the data folder \"{dataFolder}\" ({e.Message}); progress will not be kept this session.");
            return store;
        }

        if (Absence(path) is { } absence && File.Exists(LastGoodCopy.PathBeside(path)))
        {
            // A fresh store here would soon be copied over the player's progress: the copy is the progress.
            store.Recover(path, absence, "", now());
        }
        else
        {
            var result = store.TryAttach(path, out var reason);
            if (result == AttachResult.Unavailable)
            {
                store.LoadReadOnly(path, reason);
            }
            else if (result == AttachResult.Damaged)
            {
                store.Recover(path, Trouble.Damaged, reason, now());
            }
        }

        if (store.connection is not null)
        {
            store.lastGoodPath = LastGoodCopy.PathBeside(path);
        }

        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => cache.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => cache.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => cache.GetString(key, defaultValue);

    public bool HasKey(string key) => cache.HasKey(key);

    public void SetInt(string key, int value) => Write(key, StoreValue.FromInt(value));

    public void SetFloat(string key, float value) => Write(key, StoreValue.FromFloat(value));

    public void SetString(string key, string value) => Write(key, StoreValue.FromString(value));

    public void DeleteKey(string key)
    {
        cache.DeleteKey(key);
        pending[key] = null;
    }

    public void DeleteAll()
    {
        cache.DeleteAll();
        pending.Clear();
        deleteAllPending = true;
        freshStartChosen = true;
        RestoredFromCopy = false;
    }

    public void StartFresh()
    {
        string? asideName = null;
        if (lastGoodPath is not null && File.Exists(lastGoodPath))
        {
            asideName = SetAside(lastGoodPath, SetAsideName, out var error);
            if (asideName is null)
            {
                log($"Saved data: the kept copy {lastGoodPath} could not be set aside ({error}); the next checkpoint replaces it.");
            }
        }

        DeleteAll();
        RecoveryMessage = asideName is null ? StartedFreshPlainMessage : string.Format(CultureInfo.InvariantCulture, StartedFreshMessage, asideName);
        log(asideName is null ? "Saved data: started fresh at the player's choice." : $"Saved data: started fresh at the player's choice; the kept copy was set aside as {asideName}.");
    }

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Snapshot() => cache.Snapshot();

    public void EndFrame() => Commit();

    /// <summary>
    /// Commits now and checkpoints the write-ahead log. The checkpoint syncs the log to the disk, so
    /// a save survives a power cut as well as a killed process.
    /// </summary>
    public void Save()
    {
        Commit();
        if (connection is null || commitFailing)
        {
            return;
        }

        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            log($"Saved data: checkpoint failed ({e.Message}); the data is committed but may not be on disk yet.");
        }
    }

    public void Checkpoint()
    {
        Save();
        if (connection is null || commitFailing || lastGoodPath is null)
        {
            return;
        }

        if (!freshStartChosen && KeptCopyMustStay(lastGoodPath) is { } why)
        {
            log($"Saved data: the kept copy {lastGoodPath} stays as it is: {why}.");
            return;
        }

        if (!LastGoodCopy.TryWrite(lastGoodPath, cache.Snapshot(), busyTimeout, out var error))
        {
            log($"Saved data: could not keep a copy of the store ({error}); the store itself is saved.");
            return;
        }

        freshStartChosen = false;
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        Commit();
        Detach();
    }

    private void Write(string key, StoreValue value)
    {
        cache.Set(key, value);
        pending[key] = value;
    }

    private void Commit()
    {
        if (pending.Count == 0 && !deleteAllPending)
        {
            return;
        }

        if (connection is null)
        {
            pending.Clear();
            deleteAllPending = false;
            return;
        }

        try
        {
            // Takes the write lock up front (BEGIN IMMEDIATE), so two processes queue on the busy
            // timeout instead of failing on a lock upgrade.
            using var transaction = connection.BeginTransaction(deferred: false);
            upsertCommand!.Transaction = transaction;
            deleteCommand!.Transaction = transaction;
            deleteAllCommand!.Transaction = transaction;

            if (deleteAllPending)
            {
                deleteAllCommand.ExecuteNonQuery();
            }

            foreach (var (key, value) in pending)
            {
                if (value is { } written)
                {
                    Upsert(key, written);
                }
                else
                {
                    deleteCommand.Parameters[0].Value = key;
                    deleteCommand.ExecuteNonQuery();
                }
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            // The cache and the pending writes stay as they are, so the next frame tries again
            // with everything written since.
            if (!commitFailing)
            {
                commitFailing = true;
                RecoveryMessage = WriteFailingMessage;
                log($"Saved data: could not write to the store file ({e.Message}); keeping the values in memory and retrying every frame.");
            }

            return;
        }

        pending.Clear();
        deleteAllPending = false;
        if (commitFailing)
        {
            commitFailing = false;
            log("Saved data: writing to the store file works again.");
        }
    }

    private void Upsert(string key, StoreValue value) => Upsert(upsertCommand!, key, value);

    internal static void Upsert(SqliteCommand upsert, string key, StoreValue value)
    {
        var parameters = upsert.Parameters;
        parameters[0].Value = key;
        parameters[1].Value = (int)value.Kind;
        parameters[2].Value = value.Kind switch
        {
            StoreValueKind.Int => value.IntValue,
            // SQLite turns a NaN into NULL anyway; a NULL float reads back as NaN.
            StoreValueKind.Float when float.IsNaN(value.FloatValue) => DBNull.Value,
            StoreValueKind.Float => (double)value.FloatValue,
            _ => value.StringValue,
        };
        upsert.ExecuteNonQuery();
    }

    internal const string CreateTable = "CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private AttachResult TryAttach(string path, out string reason)
    {
        if (IsDamaged(path, out reason))
        {
            return AttachResult.Damaged;
        }

        OwnerOnlyFile.Prepare(path);
        OwnerOnlyFile.Tighten(path + "-wal");
        OwnerOnlyFile.Tighten(path + "-shm");
        var attempt = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            attempt.Open();
            SetBusyTimeout(attempt);
            // SQLite quietly opens a file it may not write read-only; every commit would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(attempt.Handle, "main") == 1)
            {
                attempt.Dispose();
                reason = "the file is read-only";
                return AttachResult.Unavailable;
            }

            Execute(attempt, "PRAGMA journal_mode = WAL");
            // With the write-ahead log, NORMAL makes a commit complete once its pages are written to
            // the log file: they are then in the operating system's hands and survive the process
            // being killed. Only a power cut can lose the last commits, never corrupt the file, and
            // Save checkpoints for that case. FULL would sync the disk on every frame that writes.
            Execute(attempt, "PRAGMA synchronous = NORMAL");
            Execute(attempt, CreateTable);
            Load(attempt);
            PrepareCommands(attempt);
        }
        catch (SqliteException e)
        {
            attempt.Dispose();
            cache.DeleteAll();
            reason = e.Message;
            return IsDamage(e) ? AttachResult.Damaged : AttachResult.Unavailable;
        }

        connection = attempt;
        return AttachResult.Attached;
    }

    /// <summary>
    /// Checks an existing file through a read-only connection. Closing a writable connection lets
    /// SQLite tidy the write-ahead log away; a read-only one leaves the damaged file and its log
    /// exactly as they were, to be set aside together. Errors that do not show damage (a lock, a
    /// hot journal only a writer can roll back) are left to the writable open.
    /// </summary>
    private bool IsDamaged(string path, out string reason)
    {
        reason = "";
        // SQLite would wait for ever on a pipe and write into a device: neither holds saved data.
        if (RegularFile.NotRegular(path) is { } what)
        {
            reason = $"it is {what}, not a file";
            return true;
        }
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return false;
        }

        using var inspect = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            inspect.Open();
            SetBusyTimeout(inspect);
            if (IntegrityProblem(inspect) is not { } problem)
            {
                return false;
            }

            reason = problem;
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            reason = e.Message;
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>What the full integrity check finds wrong with the file, or null when it is sound.</summary>
    internal static string? IntegrityProblem(SqliteConnection db)
    {
        // The full check: the quick one misses keys out of order, which is how a flipped byte in a key
        // shows, and a misplaced key reads as absent (the saved level back to 1, the diamonds gone).
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(1)";
        using var reader = command.ExecuteReader();
        var first = reader.Read() && !reader.IsDBNull(0) ? reader.GetString(0) : "no result";
        return first == "ok" ? null : "integrity check: " + first;
    }

    private string ConnectionString(string path, SqliteOpenMode mode) => ConnectionString(path, mode, busyTimeout);

    internal static string ConnectionString(string path, SqliteOpenMode mode, TimeSpan busyTimeout) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a damaged file must be
        // closed before it is moved aside.
        Pooling = false,
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
    }.ToString();

    private void SetBusyTimeout(SqliteConnection db) =>
        Execute(db, "PRAGMA busy_timeout = " + ((long)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));

    private void Load(SqliteConnection db)
    {
        var skipped = ReadRows(db, cache);
        if (skipped > 0)
        {
            log($"Saved data: ignored {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in the store file.");
        }
    }

    /// <summary>Reads every row into <paramref name="into"/>; the number of rows that could not be read.</summary>
    private static int ReadRows(SqliteConnection db, MemoryKeyValueStore into)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT key, kind, typeof(value), value FROM kv";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (TryReadRow(reader, out var key, out var value))
            {
                into.Set(key, value);
            }
            else
            {
                skipped++;
            }
        }

        return skipped;
    }

    /// <summary>
    /// Why the kept copy must not be replaced by the store as it is now, or null when it may be. A damaged
    /// copy restores nothing, so it is set aside (as a damaged store is) and replaced.
    /// </summary>
    private string? KeptCopyMustStay(string copyPath)
    {
        if (progressLoss is null || !File.Exists(copyPath))
        {
            return null;
        }

        var kept = new MemoryKeyValueStore();
        string? damage;
        try
        {
            using var db = new SqliteConnection(ConnectionString(copyPath, SqliteOpenMode.ReadOnly));
            db.Open();
            damage = IntegrityProblem(db);
            if (damage is null)
            {
                ReadRows(db, kept);
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch (SqliteException e)
        {
            return $"it cannot be read just now ({e.Message})";
        }

        if (damage is not null)
        {
            var asideName = SetAside(copyPath, DamagedName(copyPath, now()), out var error);
            if (asideName is null)
            {
                return $"it is damaged ({damage}) and could not be set aside ({error})";
            }

            log($"Saved data: the kept copy {copyPath} was damaged ({damage}); set aside as {asideName}.");
            return null;
        }

        return progressLoss(kept.Snapshot(), cache.Snapshot());
    }

    // A pipe or a device reports no length, yet it is damage to set aside, not an empty store.
    private static Trouble? Absence(string path) =>
        !File.Exists(path) ? Trouble.Missing
        : RegularFile.NotRegular(path) is null && new FileInfo(path).Length == 0 ? Trouble.Empty
        : null;

    private static bool TryReadRow(SqliteDataReader reader, out string key, out StoreValue value)
    {
        key = "";
        value = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1))
        {
            return false;
        }

        key = reader.GetString(0);
        var storageType = reader.GetString(2);
        switch ((StoreValueKind)reader.GetInt64(1))
        {
            case StoreValueKind.Int when storageType == "integer":
                var number = reader.GetInt64(3);
                if (number is < int.MinValue or > int.MaxValue)
                {
                    return false;
                }

                value = StoreValue.FromInt((int)number);
                return true;
            case StoreValueKind.Float when storageType is "real" or "integer":
                value = StoreValue.FromFloat((float)reader.GetDouble(3));
                return true;
            case StoreValueKind.Float when storageType == "null":
                value = StoreValue.FromFloat(float.NaN);
                return true;
            case StoreValueKind.String when storageType == "text":
                value = StoreValue.FromString(reader.GetString(3));
                return true;
            default:
                return false;
        }
    }

    internal static SqliteCommand PrepareUpsert(SqliteConnection db)
    {
        var upsert = db.CreateCommand();
        upsert.CommandText =
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        return upsert;
    }

    private void PrepareCommands(SqliteConnection db)
    {
        upsertCommand = PrepareUpsert(db);

        deleteCommand = db.CreateCommand();
        deleteCommand.CommandText = "DELETE FROM kv WHERE key = $key";
        deleteCommand.Parameters.Add("$key", SqliteType.Text);

        deleteAllCommand = db.CreateCommand();
        deleteAllCommand.CommandText = "DELETE FROM kv";
    }

    /// <summary>
    /// Sets aside what is left of the store file (with its log files), puts the last good copy in its place when
    /// that is sound, else starts a fresh store, and says which.
    /// </summary>
    private void Recover(string path, Trouble trouble, string reason, DateTime now)
    {
        var what = trouble switch
        {
            Trouble.Damaged => $"damaged ({reason})",
            Trouble.Empty => "empty",
            _ => "missing",
        };

        // A missing file may still have left its log files, which would be replayed into the restored copy.
        string? asideName = null;
        if (trouble != Trouble.Missing || IsTaken(Path.GetDirectoryName(path)!, FileName))
        {
            asideName = SetAside(path, DamagedName(path, now), out var error);
            if (asideName is null)
            {
                KeepInMemory($"Saved data: {path} is {what} and could not be set aside ({error}); progress will not be kept this session.");
                return;
            }
        }

        var aside = asideName is null ? "" : $"; set aside as {asideName}";
        var lastGood = LastGoodCopy.PathBeside(path);
        var restoredAt = LastGoodCopy.TryRestore(lastGood, path, busyTimeout, out var restoreProblem);
        if (restoreProblem.Length > 0)
        {
            log($"Saved data: the kept copy {lastGood} cannot be used ({restoreProblem}).");
        }

        if (TryAttach(path, out var freshError) != AttachResult.Attached)
        {
            KeepInMemory($"Saved data: {path} was {what}{aside}, but a fresh store could not be made ({freshError}); progress will not be kept this session.");
            return;
        }

        if (restoredAt is { } keptAt)
        {
            var restored = trouble switch
            {
                Trouble.Damaged => RestoredMessage,
                Trouble.Empty => EmptyRestoredMessage,
                _ => MissingRestoredMessage,
            };
            RecoveryMessage = string.Format(CultureInfo.InvariantCulture, restored, asideName, keptAt, cache.Snapshot().Count);
            RestoredFromCopy = true;
            log($"Saved data: {path} was {what}{aside}, restored the copy kept at {keptAt:O}.");
            return;
        }

        var fresh = trouble switch
        {
            Trouble.Damaged => DamagedMessage,
            Trouble.Empty => EmptyMessage,
            _ => MissingMessage,
        };
        RecoveryMessage = string.Format(CultureInfo.InvariantCulture, fresh, asideName);
        log($"Saved data: {path} was {what}{aside}, starting fresh.");
    }

    /// <summary>
    /// The file cannot be opened for writing (read-only, or in a read-only folder): load what can be read
    /// and keep this session's writes in memory, saying so rather than failing to save on every frame.
    /// </summary>
    private void LoadReadOnly(string path, string reason)
    {
        if (!File.Exists(path))
        {
            KeepInMemory($"Saved data: cannot open {path} ({reason}); progress will not be kept this session.");
            return;
        }

        if (!TryLoadReadOnly(path, out var readError))
        {
            KeepInMemory($"Saved data: cannot open {path} ({reason}) nor read it ({readError}); progress will not be kept this session.");
            return;
        }

        RecoveryMessage = ReadOnlyMessage;
        log($"Saved data: cannot write to {path} ({reason}); loaded {cache.Snapshot().Count} saved values, progress will not be kept this session.");
    }

    /// <summary>
    /// Reads a store file without writing anything beside it. A read-only folder leaves SQLite no room
    /// for the shared-memory file a write-ahead-log file needs, so the last try treats it as unchanging.
    /// </summary>
    private bool TryLoadReadOnly(string path, out string error)
    {
        error = "";
        foreach (var source in (ReadOnlySpan<string>)[path, new Uri(path).AbsoluteUri + "?immutable=1"])
        {
            cache.DeleteAll();
            try
            {
                using var db = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
                db.Open();
                Load(db);
                return true;
            }
            catch (SqliteException e)
            {
                error = e.Message;
            }
        }

        cache.DeleteAll();
        return false;
    }

    /// <summary>The name a damaged file is set aside under: "store.db.damaged-&lt;time&gt;" for the store.</summary>
    private static string DamagedName(string path, DateTime now) =>
        Path.GetFileName(path) + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Renames the file, with its write-ahead log and shared-memory files, to <paramref name="baseName"/>
    /// beside it (plus a counter if that name is taken). Returns the new file name, or null with the error.
    /// </summary>
    private static string? SetAside(string path, string baseName, out string error)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = baseName;
        for (var n = 2; IsTaken(folder, name); n++)
        {
            name = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(folder, name));
                // An earlier version made its files readable by everyone.
                OwnerOnlyFile.Tighten(Path.Combine(folder, name));
            }

            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                var companion = path + suffix;
                if (!File.Exists(companion))
                {
                    continue;
                }

                // A log left beside the fresh file would be replayed into it, so if it cannot be
                // moved it must at least be gone.
                try
                {
                    File.Move(companion, Path.Combine(folder, name + suffix));
                    OwnerOnlyFile.Tighten(Path.Combine(folder, name + suffix));
                }
                catch (Exception e) when (IsFileSystemError(e))
                {
                    File.Delete(companion);
                }
            }
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            error = e.Message;
            return null;
        }

        error = "";
        return name;
    }

    private static bool IsTaken(string folder, string name) =>
        File.Exists(Path.Combine(folder, name)) ||
        File.Exists(Path.Combine(folder, name + "-wal")) ||
        File.Exists(Path.Combine(folder, name + "-shm"));

    private void KeepInMemory(string logLine)
    {
        Detach();
        RecoveryMessage = UnavailableMessage;
        log(logLine);
    }

    private void Detach()
    {
        upsertCommand?.Dispose();
        deleteCommand?.Dispose();
        deleteAllCommand?.Dispose();
        upsertCommand = deleteCommand = deleteAllCommand = null;
        connection?.Dispose();
        connection = null;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // What the file itself is to blame for, as opposed to locks, permissions or a failing disk, where
    // moving a possibly good file aside would throw the player's progress away.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode switch
    {
        1 => true,  // SQLITE_ERROR: our table is there but not in the shape we wrote it
        11 => true, // SQLITE_CORRUPT
        20 => true, // SQLITE_MISMATCH
        24 => true, // SQLITE_FORMAT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
