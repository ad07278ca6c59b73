/*
 * Runs the same schema checks against SQLite and PostgreSQL. The abstract class holds the tests,
 * and the two sealed classes only pass the store kind that `TestStore.CreateAsync` turns into
 * fresh data for each test. The expected numbers are read from `SchemaMigrations.All`, so a new
 * migration is covered without an edit here.
 */
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class SqliteSchemaMigrationTests() : SchemaMigrationTests("sqlite");

public sealed class PostgresSchemaMigrationTests() : SchemaMigrationTests("postgres");

/// <summary>The store's tables change by numbered migrations, each applied once per store.</summary>
public abstract class SchemaMigrationTests(string storeKind)
{
    private static readonly int[] Every = [.. SchemaMigrations.All.Select(migration => migration.Number)];

    [Fact]
    public void Migrations_are_numbered_one_up_from_1_without_a_gap()
    {
        Assert.Equal(Enumerable.Range(1, SchemaMigrations.All.Count), Every);
    }

    /// <summary>
    /// Skippable because the PostgreSQL run calls `Skip.If` when no server is configured; under a
    /// plain `Fact` that skip would count as a failure.
    /// </summary>
    [SkippableFact]
    public async Task Several_instances_opening_a_fresh_store_at_once_apply_each_migration_once_and_all_serve()
    {
        await using var data = await TestStore.CreateAsync(storeKind);

        // `Task.Run` is what makes the opens overlap: the SQLite `OpenAsync` does its work
        // synchronously and returns a finished task, so without it the three would open one after
        // another.
        var stores = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(data.OpenAsync)));
        try
        {
            foreach (var store in stores)
            {
                Assert.Equal(Every, await ((SqlBoardStore)store).AppliedMigrationsAsync(CancellationToken.None));
                Assert.Null(await store.CheckAsync(CancellationToken.None));
            }
            // Written through one instance and read through another, which shows they share the
            // same data.
            await stores[0].CreateBoardAsync(CancellationToken.None);
            Assert.Single(await stores[2].ListBoardsAsync(CancellationToken.None));
        }
        finally
        {
            foreach (var store in stores)
            {
                await store.DisposeAsync();
            }
        }
    }

    [SkippableFact]
    public async Task A_store_made_before_numbering_keeps_its_boards_and_records_and_takes_the_later_migrations()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        // Running the first migration's SQL by hand leaves its tables in place before any store
        // has opened the data.
        var first = SchemaMigrations.All[0];
        // The tables exactly as the release before numbering made them, holding one board and one record.
        await data.ExecuteAsync((storeKind == "postgres" ? first.Postgres : first.Sqlite) + """
            INSERT INTO boards (public_code, public_digest, private_digest, created_us) VALUES ('c0de', 'public', 'private', 0);
            INSERT INTO records (board, name, score, recorded_us) SELECT id, 'ann', 30, 0 FROM boards;
            """);

        await using var store = await data.OpenAsync();

        Assert.Equal(Every, await ((SqlBoardStore)store).AppliedMigrationsAsync(CancellationToken.None));
        var kept = Assert.Single(await store.ListBoardsAsync(CancellationToken.None));
        Assert.Equal(1, kept.Records);
    }
}
