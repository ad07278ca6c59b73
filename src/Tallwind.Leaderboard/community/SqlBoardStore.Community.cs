/*
 * Keeps community levels, ratings, reports, plays, clears, bans and dailies in SQL, each method
 * running its statements on a connection that ReadAsync or WriteAsync hands it. Single publishes,
 * bulk publishes and dailies all go through InsertLevelAsync, and level queries end in ReadLevel,
 * which depends on the column order of LevelColumns. Counts, rating and the listing flag are
 * stored on the level's row, so whatever changes their source must update them too. Background
 * workers claim levels with TakeDifficultyJobAsync, settle them with DifficultyMeasuredAsync, and
 * have RefreshPopularAsync recount recent plays from the per-day rows.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Tallwind.Leaderboard;

/// <summary>
/// Community levels. A listing page is one range of one index (board, visible, the sort's key, id), so it
/// costs the same on the first page and the thousandth when paged by key; search narrows it first through
/// the database's own text index.
/// </summary>
public abstract partial class SqlBoardStore : ICommunityStore
{
    /// <summary>
    /// Matches the least length LevelCodes.Normalize accepts; a shorter code stored here could not
    /// be typed back in, as Normalize would answer null.
    /// </summary>
    private const int ShortestCode = 10;

    /// <summary>
    /// ReadLevel reads these by position, 0 to 15, and expects the sort key as a further column at
    /// 16, so a change here must be made there too. The table needs the alias l. The sum hidden +
    /// banned is nonzero when either flag is set, which is read as Hidden.
    /// </summary>
    private const string LevelColumns =
        "l.id, l.code, l.identity, l.title, l.author, l.proof_hash, l.visible, l.hidden + l.banned, l.difficulty, l.plays, l.clears, " +
        "l.likes, l.dislikes, l.record_name, l.record_frames, l.published_us";

    /// <summary>
    /// A SET fragment that derives the listing flag from the four columns behind it. It must run in
    /// a statement after the one that changes a flag, because an UPDATE computes its right-hand
    /// sides from the old row. A daily comes out as 0 whatever its other flags say.
    /// </summary>
    private const string Visible = "visible = CASE WHEN unlisted = 0 AND hidden = 0 AND banned = 0 AND daily IS NULL THEN 1 ELSE 0 END";

    /// <summary>Whether the store is PostgreSQL, whose text search and row locks differ from SQLite's.</summary>
    protected virtual bool IsPostgres => false;

    /// <summary>
    /// The transaction covers the level, its SQLite search row and the read back, so a failure
    /// between them leaves no level that search cannot find.
    /// </summary>
    public Task<(CommunityLevel Level, bool Added)> PublishLevelAsync(NewCommunityLevel level, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var result = await InsertLevelAsync(connection, transaction, level, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return result;
        }, cancellationToken);

    /// <summary>Publishes many levels in one transaction, as an import or a load test fills a board; returns how many were new.</summary>
    public Task<int> PublishLevelsAsync(IReadOnlyList<NewCommunityLevel> levels, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // One transaction for the whole list: a failure at any level leaves none of them
            // stored.
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var added = 0;
            foreach (var level in levels)
            {
                // A level whose identity is on the board already, or came earlier in the same
                // list, adds 0: three levels of which two share an identity count as 2 on an empty
                // board.
                added += (await InsertLevelAsync(connection, transaction, level, cancellationToken)).Added ? 1 : 0;
            }
            await transaction.CommitAsync(cancellationToken);
            return added;
        }, cancellationToken);

    /// <summary>
    /// Inserts the level under the shortest free prefix of its code, unless its identity is there already. An
    /// insert that conflicts does nothing; a read then tells the same level (published before, or by another
    /// instance meanwhile) from another level holding that prefix, which lengthens the code by one.
    /// </summary>
    private async Task<(CommunityLevel Level, bool Added)> InsertLevelAsync(DbConnection connection, DbTransaction transaction, NewCommunityLevel level,
        CancellationToken cancellationToken)
    {
        // With a full code of 52 characters this tries lengths 10, 11 and so on up to 52. If
        // another level holds the first ten characters, this one is stored under eleven; the level
        // stored earlier keeps its shorter code.
        for (var length = ShortestCode; length <= level.FullCode.Length; length++)
        {
            long? id;
            // ON CONFLICT names no column, so a clash on identity and a clash on code both end in
            // no row instead of an error. The visible value is written directly: 1 for a published
            // level, 0 for a daily, in line with the Visible rule.
            await using (var insert = Command(connection,
                "INSERT INTO community_levels (board, code, identity, text, title, author, proof_hash, replaces, daily, published_us, visible, run, run_frames) " +
                "VALUES (@board, @code, @identity, @text, @title, @author, @proof, @replaces, @daily, @published, @visible, @run, @frames) " +
                "ON CONFLICT DO NOTHING RETURNING id",
                ("board", level.Board), ("code", level.FullCode[..length]), ("identity", level.Identity), ("text", level.Text), ("title", level.Title),
                ("author", level.Author), ("proof", level.ProofHash), ("replaces", (object?)level.Replaces ?? DBNull.Value),
                ("daily", (object?)level.Daily ?? DBNull.Value), ("published", ToMicroseconds(level.Published)),
                ("visible", level.Daily is null ? 1 : 0), ("run", level.RunJson), ("frames", level.RunFrames)))
            {
                insert.Transaction = transaction;
                var inserted = await insert.ExecuteScalarAsync(cancellationToken);
                // RETURNING gives no row after a conflict, which arrives here as null and sends
                // control to the identity check below.
                id = inserted is null or DBNull ? null : Convert.ToInt64(inserted, CultureInfo.InvariantCulture);
            }
            if (id is { } added)
            {
                // SQLite's search text lives in a table of its own, whose rowid must be the
                // level's id because ListLevelsAsync matches the two. PostgreSQL is searched
                // through the level's own search column and needs no second insert.
                if (!IsPostgres)
                {
                    await using var search = Command(connection, "INSERT INTO community_search (rowid, title, author) VALUES (@id, @title, @author)",
                        ("id", added), ("title", level.Title), ("author", level.Author));
                    search.Transaction = transaction;
                    await search.ExecuteNonQueryAsync(cancellationToken);
                }
                // The read runs inside the transaction, since the new row is not committed yet,
                // and therefore finds it.
                return ((await FindLevelAsync(connection, transaction, level.Board, level.Identity, cancellationToken))!, true);
            }
            // Looked up by identity, not by code: a hit means the same level, and the stored
            // title, author and code are returned, not the ones passed in. No hit means a
            // different level holds this prefix, so the loop goes on with a longer one.
            if (await FindLevelAsync(connection, transaction, level.Board, level.Identity, cancellationToken) is { } same)
            {
                return (same, false);
            }
        }
        // Reached when even the whole code conflicts without the identity being found, or when
        // FullCode has fewer than ten characters and the loop makes no pass.
        throw new InvalidOperationException("Every prefix of the level's code is held by another level, which only one identity can do.");
    }

    public Task<CommunityLevel?> FindLevelAsync(long board, string codeOrIdentity, CancellationToken cancellationToken) =>
        ReadAsync(connection => FindLevelAsync(connection, null, board, codeOrIdentity, cancellationToken), cancellationToken);

    /// <summary>
    /// Takes the transaction of a caller that must see its own uncommitted rows, or null for a
    /// plain read. It does not test visible, so unlisted and hidden levels are found too. The
    /// trailing 0 fills the sort key ReadLevel expects, which means nothing outside a listing.
    /// </summary>
    private static async Task<CommunityLevel?> FindLevelAsync(DbConnection connection, DbTransaction? transaction, long board, string codeOrIdentity,
        CancellationToken cancellationToken)
    {
        // The code alphabet has neither a colon nor lower-case letters, so a normalized code
        // cannot be taken for an identity. A code must match in full: eleven characters of a level
        // stored under ten find nothing.
        var column = codeOrIdentity.StartsWith("sha256:", StringComparison.Ordinal) ? "identity" : "code";
        await using var command = Command(connection, $"SELECT {LevelColumns}, 0 FROM community_levels l WHERE l.board = @board AND l.{column} = @key",
            ("board", board), ("key", codeOrIdentity));
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadLevel(reader) : null;
    }

    public Task<string?> LevelTextAsync(long board, string codeOrIdentity, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            var column = codeOrIdentity.StartsWith("sha256:", StringComparison.Ordinal) ? "identity" : "code";
            await using var command = Command(connection, $"SELECT text FROM community_levels WHERE board = @board AND {column} = @key",
                ("board", board), ("key", codeOrIdentity));
            // A missing level gives a null scalar, which the cast passes on as null.
            return await command.ExecuteScalarAsync(cancellationToken) as string;
        }, cancellationToken);

    public Task<IReadOnlyList<CommunityLevel>> ListLevelsAsync(long board, LevelQuery query, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<CommunityLevel>>(async connection =>
        {
            // Each sort has one key column and one direction, used alike in the select list, the
            // page range and the order. Difficulty alone ascends, so levels without a figure, kept
            // at 1e9, come last.
            var (key, descending) = query.Sort switch
            {
                LevelSort.Popular => ("l.recent_plays", true),
                LevelSort.Top => ("l.rating", true),
                LevelSort.Difficulty => ("l.difficulty_order", false),
                _ => ("l.published_us", true),
            };
            // The command exists before its text because Parameter is given it for each value and
            // returns what stands for that value in the SQL; the calls follow the order of the
            // text.
            await using var command = connection.CreateCommand();
            var sql = new StringBuilder($"SELECT {LevelColumns}, {key} FROM community_levels l WHERE l.board = ")
                .Append(Parameter(command, board)).Append(" AND l.visible = 1");
            if (query.Words.Count > 0)
            {
                if (IsPostgres)
                {
                    // The words sky and run become sky:* & run:*, so each must begin some word of
                    // the level. The 'simple' configuration neither stems words nor drops common
                    // ones.
                    var words = string.Join(" & ", query.Words.Select(word => word + ":*"));
                    sql.Append(" AND l.search @@ to_tsquery('simple', ").Append(Parameter(command, words)).Append(')');
                }
                else
                {
                    // The same search in SQLite's syntax: "sky"* AND "run"*.
                    var words = string.Join(" AND ", query.Words.Select(word => "\"" + word + "\"*"));
                    sql.Append(" AND l.id IN (SELECT rowid FROM community_search WHERE community_search MATCH ").Append(Parameter(command, words)).Append(')');
                }
            }
            // The pattern does not match null, so a first page gets no range condition.
            if (query.After is var (afterKey, afterId))
            {
                // The key travels as a double, but the other three sorts compare integer columns,
                // so it goes back to long. Nothing is lost for publishing times: microseconds in
                // 2026 are about 1.77e15, below the 9.0e15 up to which a double holds every
                // integer.
                object boundary = query.Sort == LevelSort.Difficulty ? afterKey : (long)afterKey;
                // Compares key and id as a pair, so levels with equal keys are neither repeated
                // nor skipped. After (5, 40) in a descending sort, (5, 39) and (4, 99) follow,
                // while (5, 41) belongs to an earlier page.
                sql.Append(" AND (").Append(key).Append(", l.id) ").Append(descending ? "<" : ">").Append(" (")
                    .Append(Parameter(command, boundary)).Append(", ").Append(Parameter(command, afterId)).Append(')');
            }
            var direction = descending ? " DESC" : "";
            // The id breaks ties in the same direction as the key, which the pair comparison above
            // relies on. OFFSET counts from the start of the range, so Skip comes on top of After
            // when both are given.
            sql.Append(" ORDER BY ").Append(key).Append(direction).Append(", l.id").Append(direction)
                .Append(" LIMIT ").Append(Parameter(command, (long)query.Take)).Append(" OFFSET ").Append(Parameter(command, (long)query.Skip));
            command.CommandText = sql.ToString();
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // The 256 only caps the space reserved up front; the list still grows to whatever Take
            // allows.
            var levels = new List<CommunityLevel>(Math.Min(query.Take, 256));
            while (await reader.ReadAsync(cancellationToken))
            {
                levels.Add(ReadLevel(reader));
            }
            return levels;
        }, cancellationToken);

    /// <summary>
    /// The first rating stands. After a like, a second like answers false and a dislike answers
    /// null, and neither changes a count.
    /// </summary>
    public Task<bool?> RateAsync(long level, byte[] proofHash, bool like, DateTime at, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // Keeps the rating's row and the level's counters together: a row without its count
            // could never be made up for, since the next try would find it there already.
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            bool counted;
            await using (var insert = Command(connection,
                "INSERT INTO community_likes (level, proof_hash, liked, at_us) VALUES (@level, @proof, @liked, @at) ON CONFLICT DO NOTHING",
                ("level", level), ("proof", proofHash), ("liked", like ? 1 : 0), ("at", ToMicroseconds(at))))
            {
                insert.Transaction = transaction;
                // One affected row means the rating is new; a conflict with an earlier one affects
                // none.
                counted = await insert.ExecuteNonQueryAsync(cancellationToken) == 1;
            }
            bool? answer;
            if (counted)
            {
                // The rating column is kept at likes minus dislikes, so 3 likes and 1 dislike give
                // 2, and the Top sort can order by a single column.
                await using var count = Command(connection, like
                    ? "UPDATE community_levels SET likes = likes + 1, rating = rating + 1 WHERE id = @level"
                    : "UPDATE community_levels SET dislikes = dislikes + 1, rating = rating - 1 WHERE id = @level", ("level", level));
                count.Transaction = transaction;
                await count.ExecuteNonQueryAsync(cancellationToken);
                answer = true;
            }
            else
            {
                // The insert conflicted, so the player's earlier row is there to be compared with
                // this rating.
                await using var earlier = Command(connection, "SELECT liked FROM community_likes WHERE level = @level AND proof_hash = @proof",
                    ("level", level), ("proof", proofHash));
                earlier.Transaction = transaction;
                var liked = Convert.ToInt64(await earlier.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture) != 0;
                answer = liked == like ? false : null;
            }
            await transaction.CommitAsync(cancellationToken);
            return answer;
        }, cancellationToken);

    /// <summary>
    /// Only adds a row; the level stays listed until something else, such as SetHiddenAsync,
    /// changes its flags.
    /// </summary>
    public Task ReportAsync(long level, byte[] proofHash, string reason, DateTime at, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection,
                "INSERT INTO community_reports (level, proof_hash, reason, at_us) VALUES (@level, @proof, @reason, @at)",
                ("level", level), ("proof", proofHash), ("reason", reason), ("at", ToMicroseconds(at)));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    public Task CountPlayAsync(long level, DateTime at, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // Raises the recent count at once, so the popular sort moves before the next refresh,
            // and also the day's own row, from which RefreshPopularAsync recounts. The day's first
            // play inserts 1, later ones add to it.
            await using var command = Command(connection,
                "UPDATE community_levels SET plays = plays + 1, recent_plays = recent_plays + 1 WHERE id = @level;" +
                "INSERT INTO community_play_days (level, day, count) VALUES (@level, @day, 1) " +
                "ON CONFLICT (level, day) DO UPDATE SET count = community_play_days.count + 1",
                ("level", level), ("day", DayOf(at)));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    /// <summary>
    /// The clear is counted even when it does not rank. A record needs strictly fewer frames:
    /// against 900, a run of 900 leaves the holder and one of 899 replaces it. An identity the
    /// board does not hold updates nothing and raises no error.
    /// </summary>
    public Task CountClearAsync(long board, string identity, string name, int frames, bool ranks, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // Every SET sees the row as it was, so the holder changes exactly when the frames do.
            const string Beats = "@ranks = 1 AND (record_frames IS NULL OR @frames < record_frames)";
            await using var command = Command(connection,
                $"UPDATE community_levels SET clears = clears + 1, record_frames = CASE WHEN {Beats} THEN @frames ELSE record_frames END, " +
                $"record_name = CASE WHEN {Beats} THEN @name ELSE record_name END WHERE board = @board AND identity = @identity",
                ("board", board), ("identity", identity), ("name", name), ("frames", frames), ("ranks", ranks ? 1 : 0));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    public Task<bool> HasClearedAsync(long board, string identity, byte[] proofHash, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            // In the runs table the level column is compared with the identity string, not with
            // the numeric id that ratings, reports and play days use.
            await using var command = Command(connection,
                "SELECT count(*) FROM runs WHERE board = @board AND level = @level AND proof_hash = @proof",
                ("board", board), ("level", identity), ("proof", proofHash));
            return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture) > 0;
        }, cancellationToken);

    public Task UnlistAsync(long level, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // Two statements, so that the second computes visible from the unlisted value the
            // first has set. The level can still be opened by its code, as FindLevelAsync does not
            // look at visible.
            await using var command = Command(connection, $"UPDATE community_levels SET unlisted = 1 WHERE id = @level; UPDATE community_levels SET {Visible} WHERE id = @level",
                ("level", level));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    /// <summary>
    /// Restoring clears only the hidden flag: a level that is also unlisted, banned or a daily
    /// stays out of the listings.
    /// </summary>
    public Task<bool> SetHiddenAsync(long board, string code, bool hidden, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection,
                $"UPDATE community_levels SET hidden = @hidden WHERE board = @board AND code = @code; " +
                $"UPDATE community_levels SET {Visible} WHERE board = @board AND code = @code",
                ("board", board), ("code", code), ("hidden", hidden ? 1 : 0));
            // The count covers both updates and includes rows whose values did not change, so
            // hiding a hidden level again still answers true; only an unknown code gives 0.
            return await command.ExecuteNonQueryAsync(cancellationToken) > 0;
        }, cancellationToken);

    public Task<int> BanPublisherAsync(long board, byte[] proofHash, DateTime at, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            // A repeated ban keeps the time of the first, and the updates below run again all the
            // same.
            await using (var ban = Command(connection,
                "INSERT INTO banned_publishers (board, proof_hash, banned_us) VALUES (@board, @proof, @at) ON CONFLICT DO NOTHING",
                ("board", board), ("proof", proofHash), ("at", ToMicroseconds(at))))
            {
                ban.Transaction = transaction;
                await ban.ExecuteNonQueryAsync(cancellationToken);
            }
            int levels;
            await using (var hide = Command(connection, "UPDATE community_levels SET banned = 1 WHERE board = @board AND proof_hash = @proof",
                ("board", board), ("proof", proofHash)))
            {
                hide.Transaction = transaction;
                // Counts the publisher's levels on this board whether or not they were listed:
                // five levels of which two were unlisted give 5.
                levels = await hide.ExecuteNonQueryAsync(cancellationToken);
            }
            // Has to follow the update of banned, whose new value the Visible rule reads.
            await using (var shown = Command(connection, $"UPDATE community_levels SET {Visible} WHERE board = @board AND proof_hash = @proof",
                ("board", board), ("proof", proofHash)))
            {
                shown.Transaction = transaction;
                await shown.ExecuteNonQueryAsync(cancellationToken);
            }
            await transaction.CommitAsync(cancellationToken);
            return levels;
        }, cancellationToken);

    /// <summary>
    /// The insert path does not consult this table, so a caller that must refuse a banned publisher
    /// asks here before publishing.
    /// </summary>
    public Task<bool> IsBannedAsync(long board, byte[] proofHash, CancellationToken cancellationToken) =>
        ReadAsync(async connection =>
        {
            await using var command = Command(connection, "SELECT count(*) FROM banned_publishers WHERE board = @board AND proof_hash = @proof",
                ("board", board), ("proof", proofHash));
            return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture) > 0;
        }, cancellationToken);

    public Task<IReadOnlyList<LevelReport>> ListReportsAsync(long board, int take, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<LevelReport>>(async connection =>
        {
            // Ordered by the report's id, so the latest stored comes first. The join does not test
            // visible, so reports of hidden and unlisted levels are listed too.
            await using var command = Command(connection,
                "SELECT l.code, l.title, l.author, r.reason, r.at_us FROM community_reports r JOIN community_levels l ON l.id = r.level " +
                "WHERE l.board = @board ORDER BY r.id DESC LIMIT @take", ("board", board), ("take", (long)take));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var reports = new List<LevelReport>();
            while (await reader.ReadAsync(cancellationToken))
            {
                reports.Add(new LevelReport(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), FromMicroseconds(reader.GetInt64(4))));
            }
            return reports;
        }, cancellationToken);

    public Task<CommunityLevel?> DailyAsync(long board, string day, CancellationToken cancellationToken) =>
        ReadAsync(connection => DailyAsync(connection, null, board, day, cancellationToken), cancellationToken);

    /// <summary>
    /// The community_dailies row decides which level a day has; the daily column on the level only
    /// keeps it out of the listings. With a transaction, the read sees a daily that is not
    /// committed yet.
    /// </summary>
    private static async Task<CommunityLevel?> DailyAsync(DbConnection connection, DbTransaction? transaction, long board, string day, CancellationToken cancellationToken)
    {
        await using var command = Command(connection,
            $"SELECT {LevelColumns}, 0 FROM community_dailies d JOIN community_levels l ON l.id = d.level WHERE d.board = @board AND d.day = @day",
            ("board", board), ("day", day));
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadLevel(reader) : null;
    }

    /// <summary>
    /// Needs level.Daily to be set. When two instances make the same day, the first row for that
    /// board and day stays, the other insert does nothing, and both callers get the level that row
    /// names.
    /// </summary>
    public Task<CommunityLevel> AddDailyAsync(NewCommunityLevel level, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            // Whether the level was added is ignored: if its identity is on the board already, the
            // day points to that existing level, whose title and flags stay as they are.
            var (made, _) = await InsertLevelAsync(connection, transaction, level, cancellationToken);
            await using (var daily = Command(connection, "INSERT INTO community_dailies (board, day, level) VALUES (@board, @day, @level) ON CONFLICT DO NOTHING",
                ("board", level.Board), ("day", level.Daily!), ("level", made.Id)))
            {
                daily.Transaction = transaction;
                await daily.ExecuteNonQueryAsync(cancellationToken);
            }
            // Read after the insert and in the same transaction, so there is a row whichever
            // instance wrote it.
            var stored = await DailyAsync(connection, transaction, level.Board, level.Daily!, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return stored!;
        }, cancellationToken);

    public Task<DifficultyJob?> TakeDifficultyJobAsync(DateTime now, DateTime stale, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            // Several instances take jobs from one queue: PostgreSQL skips the rows another has locked.
            var pick = "SELECT id FROM community_levels WHERE difficulty_state = 0 OR (difficulty_state = 1 AND difficulty_claimed_us < @stale) ORDER BY id LIMIT 1" +
                (IsPostgres ? " FOR UPDATE SKIP LOCKED" : "");
            // Claiming and reading are one statement, so a job is not handed out without being
            // marked. State 0 waits and 1 is claimed; the lowest id goes first. With the default
            // two-minute deadline DifficultyWorkers passes a stale time four minutes back, so a
            // claim of 12:00 can be taken again once it is past 12:04.
            await using var command = Command(connection,
                $"UPDATE community_levels SET difficulty_state = 1, difficulty_claimed_us = @now WHERE id = ({pick}) RETURNING id, text, run, run_frames",
                ("now", ToMicroseconds(now)), ("stale", ToMicroseconds(stale)));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            return await reader.ReadAsync(cancellationToken)
                ? new DifficultyJob(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3))
                : null;
        }, cancellationToken);

    /// <summary>
    /// Ends the job with state 2 for a figure or 3 for none, neither of which
    /// TakeDifficultyJobAsync picks. A figure of 3.5 is stored in both difficulty columns; null
    /// leaves difficulty NULL but sets the order to 1e9, behind any smaller figure. The claim is
    /// not checked, so if two workers measured one level, the later result stands.
    /// </summary>
    public Task DifficultyMeasuredAsync(long level, double? figure, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using var command = Command(connection,
                "UPDATE community_levels SET difficulty_state = @state, difficulty = @figure, difficulty_order = @order WHERE id = @level",
                ("level", level), ("state", figure is null ? 3 : 2), ("figure", (object?)figure ?? DBNull.Value), ("order", figure ?? 1e9));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    public Task RefreshPopularAsync(DateTime now, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            const string Week = "coalesce((SELECT sum(count) FROM community_play_days d WHERE d.level = community_levels.id AND d.day > @from), 0)";
            // Only rows whose count has changed are written, and those at 0 are passed over, since
            // CountPlayAsync raises the count with each play. The DELETE takes exactly the days
            // the sum leaves out.
            await using var command = Command(connection,
                $"UPDATE community_levels SET recent_plays = {Week} WHERE recent_plays > 0 AND recent_plays <> {Week};" +
                "DELETE FROM community_play_days WHERE day <= @from",
                ("from", DayOf(now) - 7));
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }, cancellationToken);

    /// <summary>
    /// Whole days since 1970-01-01 in UTC, with the time of day cut off: 1970-01-02 23:59 UTC gives
    /// 1. Writing and refreshing must share this numbering, or the seven-day window would shift.
    /// </summary>
    private static int DayOf(DateTime at) => (int)((at.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerDay);

    /// <summary>
    /// Reads by position, in the order of LevelColumns with the sort key last. The flags and the
    /// key go through Convert because their column type can vary: the key is a literal 0, an
    /// integer column or the difficulty order. Difficulty and the two record fields may be NULL.
    /// </summary>
    private static CommunityLevel ReadLevel(DbDataReader reader) => new(
        reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), (byte[])reader.GetValue(5),
        Convert.ToInt64(reader.GetValue(6), CultureInfo.InvariantCulture) != 0, Convert.ToInt64(reader.GetValue(7), CultureInfo.InvariantCulture) != 0,
        reader.IsDBNull(8) ? null : reader.GetDouble(8), reader.GetInt64(9), reader.GetInt64(10), reader.GetInt64(11), reader.GetInt64(12),
        reader.IsDBNull(13) ? null : reader.GetString(13), reader.IsDBNull(14) ? null : reader.GetInt32(14), reader.GetInt64(15),
        Convert.ToDouble(reader.GetValue(16), CultureInfo.InvariantCulture));
}
