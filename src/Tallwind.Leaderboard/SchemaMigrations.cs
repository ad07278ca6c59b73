using System.Data.Common;
using System.Globalization;

namespace Tallwind.Leaderboard;

/// <summary>
/// One numbered change of the store's tables, written once for each database. A migration only adds
/// (tables, columns with defaults, indexes), so an instance still running the release before it keeps
/// working over the changed tables while the others are upgraded.
/// </summary>
public sealed record SchemaMigration(int Number, string Name, string Sqlite, string Postgres);

/// <summary>
/// Every change of the tables in the order it is applied. A store records each number it has applied
/// in <c>schema_migrations</c>; opening it applies those it lacks, in order, in one transaction that
/// also holds every other instance starting at the same time (SQLite's write lock, a PostgreSQL
/// advisory lock), so each migration runs exactly once however many instances start together.
/// </summary>
/// <remarks>A new change is a new entry at the end with the next number; an applied entry is never edited.</remarks>
public static class SchemaMigrations
{
    public static readonly IReadOnlyList<SchemaMigration> All =
    [
        // The tables of the first release, which made them without numbering: a store made then
        // already holds them and takes this number without change.
        new(1, "boards, records and board versions",
            Sqlite: """
                CREATE TABLE IF NOT EXISTS boards (
                    id INTEGER PRIMARY KEY,
                    public_code TEXT NOT NULL,
                    public_digest BLOB NOT NULL UNIQUE,
                    private_digest BLOB NOT NULL UNIQUE,
                    created_us INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS records (
                    board INTEGER NOT NULL REFERENCES boards (id),
                    name TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    recorded_us INTEGER NOT NULL,
                    PRIMARY KEY (board, name)) WITHOUT ROWID;
                CREATE INDEX IF NOT EXISTS records_by_rank ON records (board, score DESC, recorded_us, name);
                CREATE TABLE IF NOT EXISTS board_versions (
                    board INTEGER NOT NULL REFERENCES boards (id),
                    slot INTEGER NOT NULL,
                    version INTEGER NOT NULL,
                    PRIMARY KEY (board, slot)) WITHOUT ROWID;
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS boards (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    public_code text NOT NULL,
                    public_digest bytea NOT NULL UNIQUE,
                    private_digest bytea NOT NULL UNIQUE,
                    created_us bigint NOT NULL);
                CREATE TABLE IF NOT EXISTS records (
                    board bigint NOT NULL REFERENCES boards (id),
                    name text COLLATE "C" NOT NULL,
                    score integer NOT NULL,
                    recorded_us bigint NOT NULL,
                    PRIMARY KEY (board, name));
                CREATE INDEX IF NOT EXISTS records_by_rank ON records (board, score DESC, recorded_us, name);
                CREATE TABLE IF NOT EXISTS board_versions (
                    board bigint NOT NULL REFERENCES boards (id),
                    slot integer NOT NULL,
                    version bigint NOT NULL,
                    PRIMARY KEY (board, slot));
                """),

        // Verified runs: each run once per board and level whichever instance took it (the digest
        // of its inputs is unique there), with what the service's own play found. simulation_version
        // is the version whose play found the result; checked_version the newest it was played on,
        // so a run that stopped completing after an upgrade keeps its old result under its old version.
        // Quota windows count requests per subject (a digest of a proof or an address) and window,
        // so instances sharing a store share the counts.
        new(2, "verified runs and quota windows",
            Sqlite: """
                CREATE TABLE runs (
                    id INTEGER PRIMARY KEY,
                    board INTEGER NOT NULL REFERENCES boards (id),
                    level TEXT NOT NULL,
                    run_digest BLOB NOT NULL,
                    name TEXT NOT NULL,
                    proof_hash BLOB NOT NULL,
                    simulation_version INTEGER NOT NULL,
                    checked_version INTEGER NOT NULL,
                    frames INTEGER NOT NULL,
                    lives_lost INTEGER NOT NULL,
                    power_ups TEXT NOT NULL,
                    revived INTEGER NOT NULL,
                    clean INTEGER NOT NULL,
                    run TEXT NOT NULL,
                    game_version TEXT NOT NULL,
                    recorded_us INTEGER NOT NULL,
                    UNIQUE (board, level, run_digest));
                CREATE INDEX runs_by_rank ON runs (board, level, simulation_version, clean, frames, recorded_us);
                CREATE INDEX runs_by_name ON runs (board, level, name);
                CREATE INDEX runs_by_check ON runs (checked_version);
                CREATE TABLE quota_windows (
                    subject BLOB NOT NULL,
                    window_start INTEGER NOT NULL,
                    count INTEGER NOT NULL,
                    PRIMARY KEY (subject, window_start)) WITHOUT ROWID;
                """,
            Postgres: """
                CREATE TABLE runs (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    board bigint NOT NULL REFERENCES boards (id),
                    level text COLLATE "C" NOT NULL,
                    run_digest bytea NOT NULL,
                    name text COLLATE "C" NOT NULL,
                    proof_hash bytea NOT NULL,
                    simulation_version integer NOT NULL,
                    checked_version integer NOT NULL,
                    frames integer NOT NULL,
                    lives_lost integer NOT NULL,
                    power_ups text NOT NULL,
                    revived integer NOT NULL,
                    clean integer NOT NULL,
                    run text NOT NULL,
                    game_version text NOT NULL,
                    recorded_us bigint NOT NULL,
                    UNIQUE (board, level, run_digest));
                CREATE INDEX runs_by_rank ON runs (board, level, simulation_version, clean, frames, recorded_us);
                CREATE INDEX runs_by_name ON runs (board, level, name);
                CREATE INDEX runs_by_check ON runs (checked_version);
                CREATE TABLE quota_windows (
                    subject bytea NOT NULL,
                    window_start bigint NOT NULL,
                    count integer NOT NULL,
                    PRIMARY KEY (subject, window_start));
                """),

        // What only a board's operator holds or sets: the operator code's digest (deletes and clears) and
        // "verified levels". Names bound to a player's proof hash, under the name's folded key (NFKC and
        // case), with the name as it was bound. Each name's highest verified clear of a shipped level, under
        // the same key, which "verified levels" lowers the name's /lb/ level to (one past it).
        new(3, "operator codes, board settings, bound names and name clears",
            Sqlite: """
                CREATE TABLE board_operators (
                    board INTEGER PRIMARY KEY REFERENCES boards (id),
                    operator_digest BLOB NOT NULL UNIQUE);
                CREATE TABLE board_settings (
                    board INTEGER PRIMARY KEY REFERENCES boards (id),
                    verified_levels INTEGER NOT NULL);
                CREATE TABLE bound_names (
                    board INTEGER NOT NULL REFERENCES boards (id),
                    name_key TEXT NOT NULL,
                    name TEXT NOT NULL,
                    proof_hash BLOB NOT NULL,
                    bound_us INTEGER NOT NULL,
                    PRIMARY KEY (board, name_key)) WITHOUT ROWID;
                CREATE TABLE name_clears (
                    board INTEGER NOT NULL REFERENCES boards (id),
                    name_key TEXT NOT NULL,
                    highest_level INTEGER NOT NULL,
                    PRIMARY KEY (board, name_key)) WITHOUT ROWID;
                """,
            Postgres: """
                CREATE TABLE board_operators (
                    board bigint PRIMARY KEY REFERENCES boards (id),
                    operator_digest bytea NOT NULL UNIQUE);
                CREATE TABLE board_settings (
                    board bigint PRIMARY KEY REFERENCES boards (id),
                    verified_levels integer NOT NULL);
                CREATE TABLE bound_names (
                    board bigint NOT NULL REFERENCES boards (id),
                    name_key text COLLATE "C" NOT NULL,
                    name text COLLATE "C" NOT NULL,
                    proof_hash bytea NOT NULL,
                    bound_us bigint NOT NULL,
                    PRIMARY KEY (board, name_key));
                CREATE TABLE name_clears (
                    board bigint NOT NULL REFERENCES boards (id),
                    name_key text COLLATE "C" NOT NULL,
                    highest_level integer NOT NULL,
                    PRIMARY KEY (board, name_key));
                """),

        // Each record's folded name key and the level it shows with "verified levels" on (its score lowered
        // to one past the name's highest verified clear), kept on every add and clear, so such a board is
        // ranked by an index as any other. Rows from before (and those an instance of the release before
        // writes) have no key and show 0 until the store is opened again and fills them: only .NET folds a name.
        new(4, "records' name keys and shown levels",
            Sqlite: """
                ALTER TABLE records ADD COLUMN name_key TEXT;
                ALTER TABLE records ADD COLUMN shown INTEGER NOT NULL DEFAULT 0;
                CREATE INDEX records_by_key ON records (board, name_key);
                CREATE INDEX records_by_shown ON records (board, shown DESC, recorded_us, name);
                """,
            Postgres: """
                ALTER TABLE records ADD COLUMN name_key text COLLATE "C";
                ALTER TABLE records ADD COLUMN shown integer NOT NULL DEFAULT 0;
                CREATE INDEX records_by_key ON records (board, name_key);
                CREATE INDEX records_by_shown ON records (board, shown DESC, recorded_us, name);
                """),

        // Community levels: each published level once per board (its identity is unique there, and its code,
        // a prefix of the identity in base32 lengthened on a clash), with its counts kept on the row so a
        // listing page is one index range; the daily levels by date; one rating per proof and level; reports;
        // plays by day (the popular sort counts the last seven); banned publishers by proof hash. The
        // difficulty queue is the levels' own state: waiting, being measured since a time, measured, unmeasurable.
        // Search: an FTS5 index of titles and authors on SQLite, a tsvector with a GIN index on PostgreSQL.
        new(5, "community levels, dailies, ratings, reports, plays and banned publishers",
            Sqlite: """
                CREATE TABLE community_levels (
                    id INTEGER PRIMARY KEY,
                    board INTEGER NOT NULL REFERENCES boards (id),
                    code TEXT NOT NULL,
                    identity TEXT NOT NULL,
                    text text NOT NULL,
                    title text NOT NULL,
                    author text NOT NULL,
                    proof_hash BLOB NOT NULL,
                    replaces INTEGER,
                    daily TEXT,
                    published_us INTEGER NOT NULL,
                    unlisted integer NOT NULL DEFAULT 0,
                    hidden integer NOT NULL DEFAULT 0,
                    banned integer NOT NULL DEFAULT 0,
                    visible integer NOT NULL DEFAULT 1,
                    plays INTEGER NOT NULL DEFAULT 0,
                    recent_plays INTEGER NOT NULL DEFAULT 0,
                    clears INTEGER NOT NULL DEFAULT 0,
                    likes INTEGER NOT NULL DEFAULT 0,
                    dislikes INTEGER NOT NULL DEFAULT 0,
                    rating INTEGER NOT NULL DEFAULT 0,
                    record_name text,
                    record_frames integer,
                    difficulty REAL,
                    difficulty_order REAL NOT NULL DEFAULT 1000000000,
                    difficulty_state integer NOT NULL DEFAULT 0,
                    difficulty_claimed_us INTEGER NOT NULL DEFAULT 0,
                    run text NOT NULL,
                    run_frames integer NOT NULL,
                    UNIQUE (board, identity),
                    UNIQUE (board, code));
                CREATE INDEX community_new ON community_levels (board, visible, published_us DESC, id DESC);
                CREATE INDEX community_popular ON community_levels (board, visible, recent_plays DESC, id DESC);
                CREATE INDEX community_top ON community_levels (board, visible, rating DESC, id DESC);
                CREATE INDEX community_difficulty ON community_levels (board, visible, difficulty_order, id);
                CREATE INDEX community_by_proof ON community_levels (board, proof_hash);
                CREATE INDEX community_queue ON community_levels (difficulty_state, id);
                CREATE TABLE community_dailies (
                    board INTEGER NOT NULL REFERENCES boards (id),
                    day TEXT NOT NULL,
                    level INTEGER NOT NULL REFERENCES community_levels (id),
                    PRIMARY KEY (board, day));
                CREATE TABLE community_likes (
                    level INTEGER NOT NULL REFERENCES community_levels (id),
                    proof_hash BLOB NOT NULL,
                    liked integer NOT NULL,
                    at_us INTEGER NOT NULL,
                    PRIMARY KEY (level, proof_hash));
                CREATE TABLE community_reports (
                    id INTEGER PRIMARY KEY,
                    level INTEGER NOT NULL REFERENCES community_levels (id),
                    proof_hash BLOB NOT NULL,
                    reason text NOT NULL,
                    at_us INTEGER NOT NULL);
                CREATE INDEX community_reports_by_level ON community_reports (level);
                CREATE TABLE community_play_days (
                    level INTEGER NOT NULL REFERENCES community_levels (id),
                    day integer NOT NULL,
                    count INTEGER NOT NULL,
                    PRIMARY KEY (level, day));
                CREATE TABLE banned_publishers (
                    board INTEGER NOT NULL REFERENCES boards (id),
                    proof_hash BLOB NOT NULL,
                    banned_us INTEGER NOT NULL,
                    PRIMARY KEY (board, proof_hash));
                CREATE VIRTUAL TABLE community_search USING fts5 (title, author, content = '', tokenize = 'unicode61 remove_diacritics 2');
                """,
            Postgres: """
                CREATE TABLE community_levels (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    board bigint NOT NULL REFERENCES boards (id),
                    code text COLLATE "C" NOT NULL,
                    identity text COLLATE "C" NOT NULL,
                    text text NOT NULL,
                    title text NOT NULL,
                    author text NOT NULL,
                    proof_hash bytea NOT NULL,
                    replaces bigint,
                    daily text COLLATE "C",
                    published_us bigint NOT NULL,
                    unlisted integer NOT NULL DEFAULT 0,
                    hidden integer NOT NULL DEFAULT 0,
                    banned integer NOT NULL DEFAULT 0,
                    visible integer NOT NULL DEFAULT 1,
                    plays bigint NOT NULL DEFAULT 0,
                    recent_plays bigint NOT NULL DEFAULT 0,
                    clears bigint NOT NULL DEFAULT 0,
                    likes bigint NOT NULL DEFAULT 0,
                    dislikes bigint NOT NULL DEFAULT 0,
                    rating bigint NOT NULL DEFAULT 0,
                    record_name text,
                    record_frames integer,
                    difficulty double precision,
                    difficulty_order double precision NOT NULL DEFAULT 1000000000,
                    difficulty_state integer NOT NULL DEFAULT 0,
                    difficulty_claimed_us bigint NOT NULL DEFAULT 0,
                    run text NOT NULL,
                    run_frames integer NOT NULL,
                    search tsvector GENERATED ALWAYS AS (to_tsvector('simple', title || ' ' || author)) STORED,
                    UNIQUE (board, identity),
                    UNIQUE (board, code));
                CREATE INDEX community_new ON community_levels (board, visible, published_us DESC, id DESC);
                CREATE INDEX community_popular ON community_levels (board, visible, recent_plays DESC, id DESC);
                CREATE INDEX community_top ON community_levels (board, visible, rating DESC, id DESC);
                CREATE INDEX community_difficulty ON community_levels (board, visible, difficulty_order, id);
                CREATE INDEX community_by_proof ON community_levels (board, proof_hash);
                CREATE INDEX community_queue ON community_levels (difficulty_state, id);
                CREATE TABLE community_dailies (
                    board bigint NOT NULL REFERENCES boards (id),
                    day text COLLATE "C" NOT NULL,
                    level bigint NOT NULL REFERENCES community_levels (id),
                    PRIMARY KEY (board, day));
                CREATE TABLE community_likes (
                    level bigint NOT NULL REFERENCES community_levels (id),
                    proof_hash bytea NOT NULL,
                    liked integer NOT NULL,
                    at_us bigint NOT NULL,
                    PRIMARY KEY (level, proof_hash));
                CREATE TABLE community_reports (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    level bigint NOT NULL REFERENCES community_levels (id),
                    proof_hash bytea NOT NULL,
                    reason text NOT NULL,
                    at_us bigint NOT NULL);
                CREATE INDEX community_reports_by_level ON community_reports (level);
                CREATE TABLE community_play_days (
                    level bigint NOT NULL REFERENCES community_levels (id),
                    day integer NOT NULL,
                    count bigint NOT NULL,
                    PRIMARY KEY (level, day));
                CREATE TABLE banned_publishers (
                    board bigint NOT NULL REFERENCES boards (id),
                    proof_hash bytea NOT NULL,
                    banned_us bigint NOT NULL,
                    PRIMARY KEY (board, proof_hash));
                CREATE INDEX community_search ON community_levels USING gin (search);
                """),
    ];

    private const string SqliteLedger =
        "CREATE TABLE IF NOT EXISTS schema_migrations (number INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_us INTEGER NOT NULL);";

    private const string PostgresLedger =
        "CREATE TABLE IF NOT EXISTS schema_migrations (number integer PRIMARY KEY, name text NOT NULL, applied_us bigint NOT NULL);";

    // Any fixed number: instances starting together take this lock, so one applies and the others then find it done.
    private const long PostgresLock = 7_310_420_263;

    /// <summary>
    /// Applies what <paramref name="connection"/>'s store lacks, inside <paramref name="transaction"/>,
    /// which the caller opened so that it holds the store against every other instance (SQLite:
    /// BEGIN IMMEDIATE; PostgreSQL: this takes the advisory lock) and commits afterwards. Returns the
    /// numbers it applied.
    /// </summary>
    internal static async Task<IReadOnlyList<int>> ApplyAsync(DbConnection connection, DbTransaction transaction, bool postgres, DateTime now, CancellationToken cancellationToken)
    {
        var start = postgres ? $"SELECT pg_advisory_xact_lock({PostgresLock}); {PostgresLedger}" : SqliteLedger;
        await ExecuteAsync(connection, transaction, start, cancellationToken);

        var applied = new HashSet<int>();
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT number FROM schema_migrations";
            await using var reader = await read.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                applied.Add(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture));
            }
        }

        var done = new List<int>();
        var appliedUs = (now.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;
        foreach (var migration in All)
        {
            if (applied.Contains(migration.Number))
            {
                continue;
            }
            await ExecuteAsync(connection, transaction, postgres ? migration.Postgres : migration.Sqlite, cancellationToken);
            await using var note = connection.CreateCommand();
            note.Transaction = transaction;
            note.CommandText = "INSERT INTO schema_migrations (number, name, applied_us) VALUES (@number, @name, @applied)";
            AddParameter(note, "number", migration.Number);
            AddParameter(note, "name", migration.Name);
            AddParameter(note, "applied", appliedUs);
            await note.ExecuteNonQueryAsync(cancellationToken);
            done.Add(migration.Number);
        }
        return done;
    }

    /// <summary>The numbers <paramref name="connection"/>'s store has applied, or none when it has no ledger.</summary>
    internal static async Task<IReadOnlyList<int>> AppliedAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var numbers = new List<int>();
        try
        {
            await using var read = connection.CreateCommand();
            read.CommandText = "SELECT number FROM schema_migrations ORDER BY number";
            await using var reader = await read.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                numbers.Add(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture));
            }
        }
        catch (DbException)
        {
            // A store made before numbering: it applied none.
        }
        return numbers;
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private static void AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
