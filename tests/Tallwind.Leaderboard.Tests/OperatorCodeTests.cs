/*
 * Checks which board code may delete and clear, that a replaced operator code stops working on a
 * running service, and that several stores can open a fresh database together. The tests sit in an
 * abstract class that takes the kind of store, and two small subclasses run them all on SQLite and
 * on PostgreSQL. The first two tests go through the service's HTTP paths; the last one works on
 * the stores directly.
 */
using System.Net;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class SqliteOperatorCodeTests() : OperatorCodeTests("sqlite");

public sealed class PostgresOperatorCodeTests() : OperatorCodeTests("postgres");

/// <summary>Deletes and clears take the board's operator code; the private code every game holds only adds.</summary>
public abstract class OperatorCodeTests(string storeKind)
{
    /// <summary>
    /// Each row gives the kind of code, the action, the expected status and the scores left
    /// afterwards. The last row shows the reverse limit: the operator code cannot add a score.
    /// </summary>
    [SkippableTheory]
    [InlineData("operator", "delete/ann", HttpStatusCode.OK, new[] { "bob|2" })]
    [InlineData("operator", "clear", HttpStatusCode.OK, new string[0])]
    [InlineData("private", "delete/ann", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("private", "clear", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("unknown", "delete/ann", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("unknown", "clear", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("public", "delete/ann", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("public", "clear", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    [InlineData("operator", "add/cid/1", HttpStatusCode.NotFound, new[] { "ann|3", "bob|2" })]
    public async Task Only_the_operator_code_deletes_and_clears_and_the_private_code_is_refused_as_an_unknown_one_is(
        string code, string action, HttpStatusCode status, string[] board)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("ann", 3);
        await service.AddAsync("bob", 2);
        // A freshly made code belongs to no board, so this is the answer for an unknown code to
        // the very same action.
        var unknown = await service.GetAsync($"{BoardCodes.CreateOperator()}/{action}");

        var answer = await service.GetAsync($"{CodeOf(service, code)}/{action}");

        Assert.Equal(status, answer.Status);
        if (status != HttpStatusCode.OK)
        {
            // The whole answer is compared, not just the status, so a refusal gives no hint that
            // the code exists in another role.
            Assert.Equal(unknown, answer);
        }
        Assert.Equal(board, await service.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task A_new_operator_code_retires_the_old_one_at_once_on_a_serving_instance()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("ann", 3);
        // Deleting a name that is not there still answers OK and changes nothing. It proves that
        // the old code worked on this instance before it was replaced.
        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync($"{service.Operator}/delete/nobody")).Status);

        var replacement = BoardCodes.CreateOperator();
        // The code is changed through a second store, as an operator's command would do it, so the
        // running service gets no direct notice.
        await using (var operatorStore = await data.OpenAsync())
        {
            await operatorStore.SetOperatorCodeAsync(service.Board, BoardCodes.Digest(replacement), CancellationToken.None);
        }

        // The old code is tried while ann is still on the board; had it worked, the next check
        // would find the board empty.
        Assert.Equal(HttpStatusCode.NotFound, (await service.GetAsync($"{service.Operator}/clear")).Status);
        Assert.Equal(["ann|3"], await service.NamesAndScoresAsync());
        Assert.Equal(new Answer(HttpStatusCode.OK, "OK"), await service.GetAsync($"{replacement}/clear"));
        Assert.Empty(await service.LinesAsync());
    }

    [SkippableFact]
    public async Task Instances_opening_a_fresh_store_at_once_apply_the_operator_and_names_tables_once_and_each_uses_them()
    {
        await using var data = await TestStore.CreateAsync(storeKind);

        // The opens run side by side on a database with no tables yet, so they compete to apply
        // the same migrations.
        var stores = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(data.OpenAsync)));
        try
        {
            // The writes are spread over the three stores and each store then reads them all, so
            // every instance must work on the same tables.
            var codes = await stores[0].CreateBoardAsync(CancellationToken.None);
            var board = (await stores[1].FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None))!.Value;
            var operatorCode = BoardCodes.CreateOperator();
            await stores[1].SetOperatorCodeAsync(board, BoardCodes.Digest(operatorCode), CancellationToken.None);
            await stores[2].BindNameAsync(board, NameKey.Of("Bob"), "Bob", BoundNameTests.Hash("alice"), DateTime.UtcNow, replace: false, CancellationToken.None);
            await stores[0].SetVerifiedLevelsAsync(board, true, CancellationToken.None);
            // Recording a clear of level 4 puts the name's limit at 5, the value checked below.
            await stores[1].RecordClearAsync(board, NameKey.Of("Bob"), 4, CancellationToken.None);

            foreach (var store in stores)
            {
                // The list must match exactly, in order, so a migration recorded twice or left out
                // by the race fails here.
                Assert.Equal(SchemaMigrations.All.Select(migration => migration.Number), await ((SqlBoardStore)store).AppliedMigrationsAsync(CancellationToken.None));
                Assert.Equal(board, await store.FindOperatedBoardAsync(BoardCodes.Digest(operatorCode), CancellationToken.None));
                // Bound as Bob and looked up as bob, the name must be found under the same key and
                // come back in its bound spelling.
                Assert.Equal("Bob", (await store.FindBoundNameAsync(board, NameKey.Of("bob"), CancellationToken.None))?.Name);
                Assert.Equal(5, await store.LevelLimitAsync(board, NameKey.Of("BOB"), CancellationToken.None));
            }
        }
        finally
        {
            foreach (var store in stores)
            {
                await store.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Any other word, such as unknown, gets a new code that was never given to a board.
    /// </summary>
    private static string CodeOf(TestBoard service, string code) => code switch
    {
        "operator" => service.Operator,
        "private" => service.Codes.Private,
        "public" => service.Codes.Public,
        _ => BoardCodes.CreateOperator(),
    };
}
