/*
 * Stores verified runs in SQL, ranks them, notes rechecks and counts requests for the quotas.
 * AddRunAsync only queues a run and returns a task; the first call starts CommitQueuedRunsAsync,
 * the single reader of the queue, which writes whole batches through CommitRunsAsync and then
 * completes each caller's task. A run whose key was already taken is looked up by ResolveAsync
 * instead. The ranked reads share one query prefix, and ReadRun depends on the column order they
 * all select. CloseRunsAsync ends the queue and waits until the committer has drained it.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Tallwind.Leaderboard;

/// <summary>
/// Verified runs. New runs are committed as the records are, many to a transaction, with one committer
/// of their own; the unique key on board, level and the inputs' digest makes a run stored once
/// whichever instance took it, and the loser of a race finds the winner's row.
/// </summary>
public abstract partial class SqlBoardStore
{
    // Fifteen columns a run: well under both databases' limits on the parameters of one statement.
    private const int MostRunsPerCommit = 128;

    /// <summary>
    /// ReadRun takes these columns by position, 0 to 8, and the ranked queries append place as 9
    /// and the run's text as 10. ReadRecordAsync also splits the text at its comma and space to
    /// prefix each column, so keep that separator.
    /// </summary>
    private const string RunColumns = "id, name, proof_hash, simulation_version, frames, lives_lost, power_ups, revived, recorded_us";

    /// <summary>
    /// The first step numbers each name's runs by fewest frames, then earliest, then lowest id; the
    /// second ranks only the first of each. If Ann has 900 and 850 frames and Bo 870, Ann is placed
    /// 1 with 850 and Bo 2. Because row_number is used, no two names share a place. A clean of 0
    /// selects only the assisted runs, not both sorts.
    /// </summary>
    private const string BestPerName = """
        WITH best AS (
            SELECT id, name, proof_hash, simulation_version, frames, lives_lost, power_ups, revived, recorded_us,
                row_number() OVER (PARTITION BY name ORDER BY frames, recorded_us, id) AS nth
            FROM runs WHERE board = @board AND level = @level AND simulation_version = @version AND clean = @clean),
        ranked AS (
            SELECT id, name, proof_hash, simulation_version, frames, lives_lost, power_ups, revived, recorded_us,
                row_number() OVER (ORDER BY frames, recorded_us, name) AS place
            FROM best WHERE nth = 1)
        """;

    /// <summary>
    /// Unbounded, so a write fails only once the channel is completed. SingleReader is a promise to
    /// the channel: nothing but the one committer may read from it.
    /// </summary>
    private readonly Channel<PendingRun> pendingRuns = Channel.CreateUnbounded<PendingRun>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Guards runCommitter, so that callers arriving together start a single committer.
    /// </summary>
    private readonly Lock runCommitterStart = new();
    private Task? runCommitter;
    private int quotaRequests;

    /// <summary>
    /// The token counts only until the run is queued. After that the run is committed even if the
    /// caller gives up, and the task completes when the run's fate in the store is known.
    /// </summary>
    public Task<(StoredRun Stored, bool Added)> AddRunAsync(NewRun run, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        lock (runCommitterStart)
        {
            runCommitter ??= Task.Run(CommitQueuedRunsAsync);
        }
        var pending = new PendingRun(run);
        if (!pendingRuns.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(GetType().Name, "The board store is closed.");
        }
        return pending.Task;
    }

    /// <summary>
    /// The unique key covers exactly these three columns, so there is at most one row; null means
    /// the run is not stored.
    /// </summary>
    public Task<StoredRun?> FindRunAsync(long board, string level, byte[] runDigest, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection,
                $"SELECT {RunColumns} FROM runs WHERE board = @board AND level = @level AND run_digest = @digest",
                ("board", board), ("level", level), ("digest", runDigest));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            return await reader.ReadAsync(cancellationToken) ? ReadRun(reader) : null;
        }, cancellationToken);

    /// <summary>
    /// Places are numbered before skip applies, so a page that skips 50 starts at place 51. The
    /// run's text is left null here; ReadRecordAsync is the one that loads it.
    /// </summary>
    public Task<IReadOnlyList<RunRecord>> ReadRecordsAsync(long board, string level, RecordList list, int skip, int take, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<RunRecord>>(async connection =>
        {
            await using var command = Command(connection,
                BestPerName + $"SELECT {RunColumns}, place FROM ranked ORDER BY place LIMIT @take OFFSET @skip",
                ("board", board), ("level", level), ("version", list.SimulationVersion), ("clean", list.Assisted ? 0 : 1),
                ("take", (long)take), ("skip", (long)skip));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // The capacity is capped so that a huge take does not reserve memory for rows that may
            // not exist.
            var records = new List<RunRecord>(Math.Min(take, 1024));
            while (await reader.ReadAsync(cancellationToken))
            {
                // Convert accepts whichever integer type the database driver returns for
                // row_number.
                records.Add(new RunRecord(Convert.ToInt32(reader.GetValue(9), CultureInfo.InvariantCulture), ReadRun(reader), null));
            }
            return records;
        }, cancellationToken);

    /// <summary>
    /// The name is filtered after ranking, so the place is the one among all names. Columns need
    /// the ranked prefix because the join brings in runs, which has columns of the same names; the
    /// literal prefixes the first and Replace the others.
    /// </summary>
    public Task<RunRecord?> ReadRecordAsync(long board, string level, RecordList list, string name, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection,
                BestPerName + $"SELECT ranked.{RunColumns.Replace(", ", ", ranked.", StringComparison.Ordinal)}, place, runs.run FROM ranked JOIN runs ON runs.id = ranked.id WHERE ranked.name = @name",
                ("board", board), ("level", level), ("version", list.SimulationVersion), ("clean", list.Assisted ? 0 : 1), ("name", name));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            return await reader.ReadAsync(cancellationToken)
                ? new RunRecord(Convert.ToInt32(reader.GetValue(9), CultureInfo.InvariantCulture), ReadRun(reader), reader.GetString(10))
                : null;
        }, cancellationToken);

    /// <summary>
    /// Selects by checked_version, not simulation_version. A run that no longer completes keeps its
    /// old simulation version but has its checked version raised, so it leaves this list and a
    /// caller that loops until the list is empty comes to an end.
    /// </summary>
    public Task<IReadOnlyList<RunToRecheck>> RunsToRecheckAsync(int version, int take, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<RunToRecheck>>(async connection =>
        {
            await using var command = Command(connection,
                "SELECT id, board, level, run FROM runs WHERE checked_version < @version ORDER BY id LIMIT @take",
                ("version", version), ("take", (long)take));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var runs = new List<RunToRecheck>();
            while (await reader.ReadAsync(cancellationToken))
            {
                runs.Add(new RunToRecheck(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
            }
            return runs;
        }, cancellationToken);

    /// <summary>
    /// A completed play replaces the stored result and moves the run to the new version's ranking.
    /// One that failed changes only checked_version, so the run stays listed with its old result.
    /// </summary>
    public Task RecheckedAsync(long id, long board, int version, PlayedRun played, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // Another instance may have played it again too: the same play finds the same result, and
            // the condition keeps a second note from counting the board's version up twice.
            var sql = played.Completed
                ? "UPDATE runs SET simulation_version = @version, checked_version = @version, frames = @frames, lives_lost = @lives, " +
                  "power_ups = @powerUps, revived = @revived, clean = @clean WHERE id = @id AND checked_version < @version"
                : "UPDATE runs SET checked_version = @version WHERE id = @id AND checked_version < @version";
            // All parameters are bound for both statements, though the shorter one does not use
            // the result values. Clean is 1 only without power-ups and without a revive.
            await using var command = Command(connection, sql + ";" + VersionBump,
                ("id", id), ("version", version), ("frames", played.Frames), ("lives", played.LivesLost),
                ("powerUps", string.Join(',', played.PowerUps)), ("revived", played.Revived ? 1 : 0),
                ("clean", played.PowerUps.Count == 0 && !played.Revived ? 1 : 0), ("board", board), ("slot", 0));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    /// <summary>
    /// Counts one request for each subject in a single statement and returns the new totals in the
    /// order of the subjects given. A subject that stood at 4 in this window comes back as 5, and a
    /// new one as 1.
    /// </summary>
    public Task<int[]> CountRequestsAsync(byte[][] subjects, long windowStart, long forgetBefore, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = connection.CreateCommand();
            var sql = new StringBuilder("INSERT INTO quota_windows (subject, window_start, count) VALUES ");
            // One parameter serves every row, as all subjects are counted in the same window.
            var window = Parameter(command, windowStart);
            for (var i = 0; i < subjects.Length; i++)
            {
                sql.Append(i == 0 ? "(" : ", (").Append(Parameter(command, subjects[i])).Append(", ").Append(window).Append(", 1)");
            }
            sql.Append(" ON CONFLICT (subject, window_start) DO UPDATE SET count = quota_windows.count + 1 RETURNING subject, count;");
            // Now and then, not every request: the past windows of every subject go in one delete.
            if (Interlocked.Increment(ref quotaRequests) % 256 == 1)
            {
                // Due on this instance's 1st, 257th and 513th call, and so on. The comparison is
                // strict, so a window starting exactly at forgetBefore is kept.
                sql.Append("DELETE FROM quota_windows WHERE window_start < ").Append(Parameter(command, forgetBefore)).Append(';');
            }
            command.CommandText = sql.ToString();
            var counts = new int[subjects.Length];
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // Rows are matched to subjects by their bytes, so the result does not depend on the
            // order in which the database returns them.
            while (await reader.ReadAsync(cancellationToken))
            {
                var subject = (byte[])reader.GetValue(0);
                var count = Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture);
                for (var i = 0; i < subjects.Length; i++)
                {
                    if (subjects[i].AsSpan().SequenceEqual(subject))
                    {
                        counts[i] = count;
                    }
                }
            }
            // Steps past the upsert's rows, so that a delete behind it has run, and any error of
            // its own has surfaced, before the counts are returned.
            while (await reader.NextResultAsync(cancellationToken))
            {
            }
            return counts;
        }, cancellationToken);

    /// <summary>
    /// Starts a board's slot at 1 or adds 1 to it. With several slots a board, writers on different
    /// slots do not contend for one row.
    /// </summary>
    private const string VersionBump =
        "INSERT INTO board_versions (board, slot, version) VALUES (@board, @slot, 1) ON CONFLICT (board, slot) DO UPDATE SET version = board_versions.version + 1;";

    /// <summary>
    /// Completing the channel comes first: new runs are then refused, while those already queued
    /// are still committed before the committer's loop ends. Awaiting first would never return.
    /// </summary>
    private async Task CloseRunsAsync()
    {
        pendingRuns.Writer.TryComplete();
        Task? committer;
        // Only the reference is read under the lock, since an await is not allowed inside it. It
        // is null when no run was ever added.
        lock (runCommitterStart)
        {
            committer = runCommitter;
        }
        if (committer is not null)
        {
            await committer;
        }
    }

    private async Task CommitQueuedRunsAsync()
    {
        // Chosen once for the committer's life, which makes it likely that instances sharing a
        // database bump different version rows.
        var slot = Random.Shared.Next(VersionSlots);
        var batch = new List<PendingRun>(MostRunsPerCommit);
        // Gives false only when the channel is completed and empty, which is what ends the loop.
        while (await pendingRuns.Reader.WaitToReadAsync())
        {
            // Takes what is waiting now and does not wait for a full batch. A lone run is
            // committed at once, and runs arriving during a commit form the next batch.
            while (batch.Count < MostRunsPerCommit && pendingRuns.Reader.TryRead(out var run))
            {
                batch.Add(run);
            }
            try
            {
                HashSet<RunKey> added;
                // At most three tries for the whole batch. A third failure, or one not worth
                // retrying, goes to the outer catch. No caller's token is used, because the batch
                // belongs to many callers.
                for (var attempt = 1; ; attempt++)
                {
                    try
                    {
                        added = await WriteAsync(connection => CommitRunsAsync(connection, batch, slot), CancellationToken.None);
                        break;
                    }
                    catch (DbException failure) when (attempt < 3 && IsWorthRetrying(failure))
                    {
                        // Another commit held a key this one needed; it is done now.
                    }
                }
                foreach (var pending in batch)
                {
                    var run = pending.Run;
                    // Remove, not Contains, so a key counts as added once. If two posts of the
                    // same run share a batch, the first gets true and the second finds the key
                    // gone and is resolved to the stored row.
                    if (added.Remove(new RunKey(run.Board, run.Level, Convert.ToHexString(run.RunDigest))))
                    {
                        // The task source runs continuations asynchronously, so a caller's code
                        // does not run inside this loop and hold up the others.
                        pending.TrySetResult((StoredAs(run), true));
                    }
                    else
                    {
                        // Stored before, or by another instance, or earlier in this batch: whoever it was is the one stored.
                        _ = ResolveAsync(pending);
                    }
                }
            }
            catch (Exception failure)
            {
                // One failure is passed to every run of the batch that has no result yet. The loop
                // itself survives and goes on with the next batch.
                foreach (var pending in batch)
                {
                    pending.TrySetException(failure);
                }
            }
            batch.Clear();
        }
    }

    /// <summary>
    /// Started without being awaited, so a lookup does not delay the next batch. It must therefore
    /// catch everything itself and pass it to the pending task, or the caller would wait forever.
    /// </summary>
    private async Task ResolveAsync(PendingRun pending)
    {
        try
        {
            var run = pending.Run;
            var stored = await FindRunAsync(run.Board, run.Level, run.RunDigest, CancellationToken.None);
            if (stored is null)
            {
                throw new InvalidOperationException("The run's key was taken, yet no run holds it.");
            }
            pending.TrySetResult((stored, false));
        }
        catch (Exception failure)
        {
            pending.TrySetException(failure);
        }
    }

    /// <summary>One transaction for <paramref name="batch"/>; returns the keys it added.</summary>
    private async Task<HashSet<RunKey>> CommitRunsAsync(DbConnection connection, List<PendingRun> batch, int slot)
    {
        // Where a command is already one transaction, none is opened. Otherwise leaving this
        // method before the commit rolls everything back on disposal.
        await using var transaction = CommandIsOneTransaction ? null : await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;

        // Keys in one order for every committer, so two instances adding the same runs never wait on each other in a circle.
        var rows = new SortedDictionary<RunKey, NewRun>();
        // TryAdd keeps the first run of a key and drops later ones in the batch, so the insert
        // holds each key once.
        foreach (var pending in batch)
        {
            var run = pending.Run;
            rows.TryAdd(new RunKey(run.Board, run.Level, Convert.ToHexString(run.RunDigest)), run);
        }
        // The values appended below must follow this column order exactly.
        var sql = new StringBuilder("INSERT INTO runs (board, level, run_digest, name, proof_hash, simulation_version, checked_version, " +
            "frames, lives_lost, power_ups, revived, clean, run, game_version, recorded_us) VALUES ");
        var first = true;
        foreach (var run in rows.Values)
        {
            var played = run.Played;
            // One parameter fills both simulation_version and checked_version, so a new run is not
            // due for a recheck until the simulation version rises above it.
            var version = Parameter(command, run.SimulationVersion);
            sql.Append(first ? "(" : ", (").Append(Parameter(command, run.Board)).Append(", ").Append(Parameter(command, run.Level))
                .Append(", ").Append(Parameter(command, run.RunDigest)).Append(", ").Append(Parameter(command, run.Name))
                .Append(", ").Append(Parameter(command, run.ProofHash)).Append(", ").Append(version).Append(", ").Append(version)
                .Append(", ").Append(Parameter(command, played.Frames)).Append(", ").Append(Parameter(command, played.LivesLost))
                .Append(", ").Append(Parameter(command, string.Join(',', played.PowerUps))).Append(", ").Append(Parameter(command, played.Revived ? 1 : 0))
                .Append(", ").Append(Parameter(command, played.PowerUps.Count == 0 && !played.Revived ? 1 : 0))
                .Append(", ").Append(Parameter(command, run.RunJson)).Append(", ").Append(Parameter(command, run.GameVersion))
                .Append(", ").Append(Parameter(command, ToMicroseconds(run.Recorded))).Append(')');
            first = false;
        }
        // Only rows really inserted are returned; those that met an existing key are left out.
        // That is how the committer tells new runs from known ones.
        sql.Append(" ON CONFLICT (board, level, run_digest) DO NOTHING RETURNING board, level, run_digest;");
        // One count for each board in the batch, however many runs it has, and in the same sorted
        // order as the rows.
        foreach (var board in rows.Keys.Select(key => key.Board).Distinct())
        {
            sql.Append("INSERT INTO board_versions (board, slot, version) VALUES (").Append(Parameter(command, board))
                .Append(", ").Append(Parameter(command, slot))
                .Append(", 1) ON CONFLICT (board, slot) DO UPDATE SET version = board_versions.version + 1;");
        }
        command.CommandText = sql.ToString();

        var added = new HashSet<RunKey>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                added.Add(new RunKey(reader.GetInt64(0), reader.GetString(1), Convert.ToHexString((byte[])reader.GetValue(2))));
            }
            // Reads through the version statements too, so that an error in one of them surfaces
            // before the commit below.
            while (await reader.NextResultAsync())
            {
            }
        }
        // The reader's block has to end first, as a commit may not run while a reader is open on
        // the connection.
        if (transaction is not null)
        {
            await transaction.CommitAsync();
        }
        return added;
    }

    /// <summary>
    /// The id is 0 because the insert does not return one. The time goes through microseconds and
    /// back, so this answer carries the same time as a later read of the row.
    /// </summary>
    private static StoredRun StoredAs(NewRun run) =>
        new(0, run.Name, run.ProofHash, run.SimulationVersion, run.Played.Frames, run.Played.LivesLost, run.Played.PowerUps,
            run.Played.Revived, FromMicroseconds(ToMicroseconds(run.Recorded)));

    /// <summary>
    /// Expects the order of RunColumns. Empty power-up text is handled apart, because Split would
    /// turn it into a list with one empty name.
    /// </summary>
    private static StoredRun ReadRun(DbDataReader reader)
    {
        var powerUps = reader.GetString(6);
        return new StoredRun(
            reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5),
            powerUps.Length == 0 ? [] : powerUps.Split(','), reader.GetInt32(7) != 0, FromMicroseconds(reader.GetInt64(8)));
    }

    /// <summary>
    /// The digest is held as hex text because byte arrays compare by reference, which would break
    /// the set lookups that rely on equality.
    /// </summary>
    private readonly record struct RunKey(long Board, string Level, string Digest) : IComparable<RunKey>
    {
        /// <summary>
        /// Board first, then level, then digest. Ordinal comparison ignores the machine's culture,
        /// so every instance sorts keys alike, and 0 comes only from equal keys.
        /// </summary>
        public int CompareTo(RunKey other)
        {
            var byBoard = Board.CompareTo(other.Board);
            if (byBoard != 0)
            {
                return byBoard;
            }
            var byLevel = string.CompareOrdinal(Level, other.Level);
            return byLevel != 0 ? byLevel : string.CompareOrdinal(Digest, other.Digest);
        }
    }

    /// <summary>A run waiting for its commit.</summary>
    private sealed class PendingRun(NewRun run) : TaskCompletionSource<(StoredRun, bool)>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public NewRun Run { get; } = run;
    }
}
