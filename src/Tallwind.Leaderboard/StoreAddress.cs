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

    public async Task<IBoardStore> OpenAsync(CancellationToken cancellationToken) =>
        IsPostgres ? await PostgresBoardStore.OpenAsync(Target, cancellationToken) : SqliteBoardStore.Open(Target);

    /// <summary>What may be shown of the address: a connection string can hold a password.</summary>
    public override string ToString() => IsPostgres ? "postgres" : SqlitePrefix + Target;
}
