/*
 * Keeps who holds each name on a board, and the highest level each name has cleared, in two tables
 * with one row per board and name key. Callers pass the key already folded, as BoardNames does
 * with NameKey.Of; nothing here folds it. Lookups go through ReadAsync and changes through
 * WriteAsync. Recording a clear also rewrites what the name's records show and, if that changed
 * any, counts up the board's version, all in one transaction.
 */
using System.Data.Common;
using System.Globalization;

namespace Tallwind.Leaderboard;

/// <summary>Bound names and the verified clears each name holds.</summary>
public abstract partial class SqlBoardStore
{
    public Task<BoundName?> FindBoundNameAsync(long board, string nameKey, CancellationToken cancellationToken) =>
        ReadAsync(connection => FindBoundNameAsync(connection, null, board, nameKey, cancellationToken), cancellationToken);

    /// <summary>
    /// Returns whoever holds the name afterwards, not whether this call bound it, so the caller
    /// must compare proof hashes. If proof A holds "bob" and proof B claims it with replace false,
    /// A's row comes back and BoardNames.ClaimAsync answers Taken; with replace true, B's row comes
    /// back.
    /// </summary>
    public Task<BoundName> BindNameAsync(long board, string nameKey, string name, byte[] proofHash, DateTime bound, bool replace,
        CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            // A claim leaves a held name as it is; under PostgreSQL's read committed the insert waits for
            // another instance's claim of the same name, so the read after it finds whichever came first.
            await using (var insert = Command(connection,
                "INSERT INTO bound_names (board, name_key, name, proof_hash, bound_us) VALUES (@board, @key, @name, @proof, @bound) " +
                "ON CONFLICT (board, name_key) DO " +
                (replace ? "UPDATE SET name = excluded.name, proof_hash = excluded.proof_hash, bound_us = excluded.bound_us" : "NOTHING"),
                ("board", board), ("key", nameKey), ("name", name), ("proof", proofHash), ("bound", ToMicroseconds(bound))))
            {
                // An ADO.NET command is not tied to the connection's open transaction until it is
                // assigned, and some providers refuse to run one that is not.
                insert.Transaction = transaction;
                await insert.ExecuteNonQueryAsync(cancellationToken);
            }
            var holding = await FindBoundNameAsync(connection, transaction, board, nameKey, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return holding!;
        }, cancellationToken);

    /// <summary>
    /// True when a row was deleted, false when the name was already free. Only the binding goes:
    /// the name's clears and records stay, and the next claim can take the name.
    /// </summary>
    public Task<bool> UnbindNameAsync(long board, string nameKey, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection, "DELETE FROM bound_names WHERE board = @board AND name_key = @key", ("board", board), ("key", nameKey));
            return await command.ExecuteNonQueryAsync(cancellationToken) > 0;
        }, cancellationToken);

    public Task<int> HighestClearedLevelAsync(long board, string nameKey, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection, "SELECT highest_level FROM name_clears WHERE board = @board AND name_key = @key",
                ("board", board), ("key", nameKey));
            // No row gives null, which counts as 0, no level cleared. Convert takes either integer
            // width a provider may return.
            return await command.ExecuteScalarAsync(cancellationToken) is { } level and not DBNull ? Convert.ToInt32(level, CultureInfo.InvariantCulture) : 0;
        }, cancellationToken);

    /// <summary>
    /// Returns whether any record now shows something else, not whether the highest level rose.
    /// With 5 stored, a clear of level 3 leaves 5 in place, and the records are then checked
    /// against 5.
    /// </summary>
    public Task<bool> RecordClearAsync(long board, string nameKey, int level, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // One below the largest score, so one past it is still a score.
            level = Math.Min(level, int.MaxValue - 1);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            await using (var upsert = Command(connection,
                "INSERT INTO name_clears (board, name_key, highest_level) VALUES (@board, @key, @level) " +
                "ON CONFLICT (board, name_key) DO UPDATE SET highest_level = excluded.highest_level WHERE excluded.highest_level > name_clears.highest_level",
                ("board", board), ("key", nameKey), ("level", level)))
            {
                upsert.Transaction = transaction;
                await upsert.ExecuteNonQueryAsync(cancellationToken);
            }
            // The name's records are set to what they may show on every clear, not only a higher one: an add
            // that committed beside an earlier clear may have read the highest from before it.
            const string highest = "(SELECT highest_level FROM name_clears WHERE board = @board AND name_key = @key)";
            // The subquery runs after the upsert in the same transaction, so it already sees this
            // clear. Only constant text goes into the SQL; the board and key stay parameters.
            var limited = LimitedScore("score", highest);
            int changed;
            await using (var update = Command(connection,
                $"UPDATE records SET shown = {limited} WHERE board = @board AND name_key = @key AND shown <> {limited}",
                ("board", board), ("key", nameKey)))
            {
                update.Transaction = transaction;
                // The <> condition keeps unchanged rows out of this count, which decides whether
                // the version moves.
                changed = await update.ExecuteNonQueryAsync(cancellationToken);
            }
            // A clear that shows nothing new leaves kept answers good.
            if (changed > 0)
            {
                // Counted up before the commit, so the new version and the changed records become
                // visible together or not at all.
                await CountUpVersionAsync(connection, transaction, board, cancellationToken);
            }
            await transaction.CommitAsync(cancellationToken);
            return changed > 0;
        }, cancellationToken);

    /// <summary>
    /// The transaction is null for a lookup on its own; BindNameAsync passes its own, so the read
    /// sees the row it has just written.
    /// </summary>
    private static async Task<BoundName?> FindBoundNameAsync(DbConnection connection, DbTransaction? transaction, long board, string nameKey,
        CancellationToken cancellationToken)
    {
        await using var command = Command(connection, "SELECT name, proof_hash FROM bound_names WHERE board = @board AND name_key = @key",
            ("board", board), ("key", nameKey));
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // One read is enough, since board and name key are unique together, as the insert's ON
        // CONFLICT requires.
        return await reader.ReadAsync(cancellationToken) ? new BoundName(reader.GetString(0), (byte[])reader.GetValue(1)) : null;
    }
}
