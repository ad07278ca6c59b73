using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>What only a board's operator may do or change: its operator code, and "verified levels".</summary>
public abstract partial class SqlBoardStore
{
    public Task SetOperatorCodeAsync(long board, byte[] operatorDigest, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection,
                "INSERT INTO board_operators (board, operator_digest) VALUES (@board, @digest) " +
                "ON CONFLICT (board) DO UPDATE SET operator_digest = excluded.operator_digest",
                ("board", board), ("digest", operatorDigest));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    public Task<long?> FindOperatedBoardAsync(byte[] operatorDigest, CancellationToken cancellationToken) =>
        FindBoardAsync("SELECT board FROM board_operators WHERE operator_digest = @digest", operatorDigest, cancellationToken);

    public Task SetVerifiedLevelsAsync(long board, bool on, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            await using (var command = Command(connection,
                "INSERT INTO board_settings (board, verified_levels) VALUES (@board, @on) " +
                "ON CONFLICT (board) DO UPDATE SET verified_levels = excluded.verified_levels",
                ("board", board), ("on", on ? 1 : 0)))
            {
                command.Transaction = transaction;
                await command.ExecuteNonQueryAsync(cancellationToken);
            }
            await CountUpVersionAsync(connection, transaction, board, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return on;
        }, cancellationToken);

    public Task<int?> LevelLimitAsync(long board, string nameKey, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection,
                "SELECT coalesce((SELECT highest_level FROM name_clears WHERE board = @board AND name_key = @key), 0) " +
                "FROM board_settings WHERE board = @board AND verified_levels <> 0",
                ("board", board), ("key", nameKey));
            return await command.ExecuteScalarAsync(cancellationToken) is { } highest and not DBNull
                ? ShownLevelLimit(Convert.ToInt32(highest, CultureInfo.InvariantCulture))
                : (int?)null;
        }, cancellationToken);

    /// <summary>
    /// A verified clear of level N puts its player on level N + 1, as finishing a level does in the game; a
    /// name without one shows the first level.
    /// </summary>
    private static int ShownLevelLimit(int highestCleared) => highestCleared >= int.MaxValue - 1 ? int.MaxValue : highestCleared + 1;

    private static async Task<bool> VerifiedLevelsAsync(DbConnection connection, long board, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, "SELECT verified_levels FROM board_settings WHERE board = @board", ("board", board));
        return await command.ExecuteScalarAsync(cancellationToken) is { } on and not DBNull && Convert.ToInt64(on, CultureInfo.InvariantCulture) != 0;
    }

    /// <summary>
    /// The board ranked as it shows with "verified levels" on: by each record's shown level (its score lowered
    /// to one past its name's highest verified clear), then as ever (earlier date, name).
    /// </summary>
    private static async Task<IReadOnlyList<BoardRecord>> ReadLimitedAsync(DbConnection connection, long board, int skip, int take,
        CancellationToken cancellationToken)
    {
        await using var command = Command(connection,
            "SELECT name, shown, recorded_us FROM records WHERE board = @board ORDER BY shown DESC, recorded_us, name LIMIT @take OFFSET @skip",
            ("board", board), ("take", (long)take), ("skip", (long)skip));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var records = new List<BoardRecord>(Math.Min(take, 1024));
        while (await reader.ReadAsync(cancellationToken))
        {
            records.Add(new BoardRecord(reader.GetString(0), reader.GetInt32(1), FromMicroseconds(reader.GetInt64(2))));
        }
        return records;
    }

    /// <summary>
    /// Fills the name key and shown level of every record without a key, inside the transaction that migrated
    /// the store (which holds out other instances opening it), in batches so a large board takes few round trips;
    /// then mends every shown level that is not what its name's clears allow.
    /// </summary>
    internal static async Task FillNameKeysAsync(DbConnection connection, DbTransaction transaction, bool postgres, CancellationToken cancellationToken)
    {
        const int batch = 4096;
        while (true)
        {
            var rows = new List<(long Board, string Name)>(batch);
            await using (var find = Command(connection, "SELECT board, name FROM records WHERE name_key IS NULL LIMIT @take", ("take", (long)batch)))
            {
                find.Transaction = transaction;
                await using var reader = await find.ExecuteReaderAsync(cancellationToken);
                while (await reader.ReadAsync(cancellationToken))
                {
                    rows.Add((reader.GetInt64(0), reader.GetString(1)));
                }
            }
            if (rows.Count == 0)
            {
                break;
            }

            await using var fill = connection.CreateCommand();
            fill.Transaction = transaction;
            var sql = new StringBuilder();
            if (postgres)
            {
                sql.Append("UPDATE records SET name_key = k.key, shown = ")
                    .Append(LimitedScore("records.score", "coalesce((SELECT highest_level FROM name_clears c WHERE c.board = k.board AND c.name_key = k.key), 0)"))
                    .Append(" FROM unnest(")
                    .Append(Parameter(fill, rows.ConvertAll(row => row.Board).ToArray())).Append(", ")
                    .Append(Parameter(fill, rows.ConvertAll(row => row.Name).ToArray())).Append(", ")
                    .Append(Parameter(fill, rows.ConvertAll(row => NameKey.Of(row.Name)).ToArray()))
                    .Append(") AS k (board, name, key) WHERE records.board = k.board AND records.name = k.name");
            }
            else
            {
                foreach (var (recordBoard, name) in rows)
                {
                    var (key, boardParameter) = (Parameter(fill, NameKey.Of(name)), Parameter(fill, recordBoard));
                    var highest = $"coalesce((SELECT highest_level FROM name_clears WHERE board = {boardParameter} AND name_key = {key}), 0)";
                    sql.Append("UPDATE records SET name_key = ").Append(key).Append(", shown = ").Append(LimitedScore("score", highest))
                        .Append(" WHERE board = ").Append(boardParameter).Append(" AND name = ").Append(Parameter(fill, name)).Append(';');
                }
            }
            fill.CommandText = sql.ToString();
            await fill.ExecuteNonQueryAsync(cancellationToken);
        }

        // A raise the release before wrote, or (on PostgreSQL) an add that committed beside a clear of its name
        // and read the highest from before it, leaves a level lower than it may be.
        var limited = LimitedScore("score",
            "coalesce((SELECT highest_level FROM name_clears c WHERE c.board = records.board AND c.name_key = records.name_key), 0)");
        await using var mend = Command(connection, $"UPDATE records SET shown = {limited} WHERE name_key IS NOT NULL AND shown <> {limited}");
        mend.Transaction = transaction;
        await mend.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>Counts up one of the board's version slots inside <paramref name="transaction"/>.</summary>
    private static async Task CountUpVersionAsync(DbConnection connection, DbTransaction transaction, long board, CancellationToken cancellationToken)
    {
        await using var command = Command(connection,
            "INSERT INTO board_versions (board, slot, version) VALUES (@board, @slot, 1) " +
            "ON CONFLICT (board, slot) DO UPDATE SET version = board_versions.version + 1",
            ("board", board), ("slot", Random.Shared.Next(VersionSlots)));
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
