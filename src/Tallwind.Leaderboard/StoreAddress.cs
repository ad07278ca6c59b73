namespace Tallwind.Leaderboard;

/// <summary>Which store to use, as the command line names it: <c>sqlite:PATH</c> or <c>postgres:CONNECTION</c>.</summary>
public sealed record StoreAddress(bool IsPostgres, string Target)
{
    public const string Usage = "sqlite:PATH or postgres:CONNECTION";

    private const string SqlitePrefix = "sqlite:";
    private const string PostgresPrefix = "postgres:";

    public static StoreAddress? Parse(string text) => text switch
    {
        _ when text.StartsWith(SqlitePrefix, StringComparison.Ordinal) && text.Length > SqlitePrefix.Length =>
            new StoreAddress(false, text[SqlitePrefix.Length..]),
        _ when text.StartsWith(PostgresPrefix, StringComparison.Ordinal) && text.Length > PostgresPrefix.Length =>
            new StoreAddress(true, text[PostgresPrefix.Length..]),
        _ => null,
    };

    /// <summary>Opens the store for <paramref name="use"/>, making no more of it than that use may.</summary>
    public async Task<IBoardStore> OpenAsync(StoreUse use, CancellationToken cancellationToken) =>
        IsPostgres
            ? await PostgresBoardStore.OpenAsync(Target, cancellationToken, makeTables: use != StoreUse.Read)
            : SqliteBoardStore.Open(Target, mayCreate: use == StoreUse.Create, makeTables: use != StoreUse.Read);

    /// <summary>What may be shown of the address: a connection string can hold a password.</summary>
    public override string ToString() => IsPostgres ? "postgres" : SqlitePrefix + Target;
}

/// <summary>What a command may make of a store it opens.</summary>
public enum StoreUse
{
    /// <summary>The store (a SQLite file, and its folder) and its tables are made when missing.</summary>
    Create,

    /// <summary>The store must exist; its tables are made when missing, as a fresh database has none.</summary>
    Serve,

    /// <summary>The store and its tables must exist, and nothing is made or changed.</summary>
    Read,
}
