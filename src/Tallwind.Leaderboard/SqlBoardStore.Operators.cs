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
    /// The board ranked as it shows with "verified levels" on: each record's score lowered to its name's limit,
    /// then ranked as ever (higher first, earlier date, name). The limits live apart from the records, under
    /// each name's folded key, so the whole board is read and ranked here; the instance keeps the answer.
    /// </summary>
    private async Task<IReadOnlyList<BoardRecord>> ReadLimitedAsync(DbConnection connection, long board, int skip, int take,
        CancellationToken cancellationToken)
    {
        var highest = new Dictionary<string, int>(StringComparer.Ordinal);
        await using (var command = Command(connection, "SELECT name_key, highest_level FROM name_clears WHERE board = @board", ("board", board)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                highest[reader.GetString(0)] = reader.GetInt32(1);
            }
        }

        var shown = new List<(BoardRecord Record, byte[] Name)>();
        await using (var command = Command(connection, Ranked, ("board", board), ("take", (long)int.MaxValue), ("skip", 0L)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                var name = reader.GetString(0);
                var limit = ShownLevelLimit(highest.GetValueOrDefault(NameKey.Of(name)));
                var record = new BoardRecord(name, Math.Min(reader.GetInt32(1), limit), FromMicroseconds(reader.GetInt64(2)));
                shown.Add((record, Encoding.UTF8.GetBytes(name)));
            }
        }

        // Names break ties by their UTF-8 bytes, as both databases order them.
        shown.Sort((x, y) =>
            y.Record.Score.CompareTo(x.Record.Score) is not 0 and var byScore ? byScore
            : x.Record.Recorded.CompareTo(y.Record.Recorded) is not 0 and var byDate ? byDate
            : x.Name.AsSpan().SequenceCompareTo(y.Name));
        return [.. shown.Skip(skip).Take(take).Select(line => line.Record)];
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
