/*
 * Checks that an instance never answers from a stale board, with the same tests run over SQLite
 * and PostgreSQL by two sealed classes that pass their store kind to the abstract one. Each test
 * starts one or two instances over one store, reads so that answers are kept, then writes and
 * reads again. A write answered by the reading instance must show at once; one answered by the
 * other instance must show once the reader's clock has moved by ReadLag.
 */
using System.Net;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class SqliteBoardCacheTests() : BoardCacheTests("sqlite");

public sealed class PostgresBoardCacheTests() : BoardCacheTests("postgres");

/// <summary>
/// The answers an instance keeps of a board. Its clock stands still unless a test moves it, so a kept
/// answer stays fresh: only a write can make the instance read the board again.
/// </summary>
public abstract class BoardCacheTests(string storeKind)
{
    /// <summary>
    /// The reads tried are the whole board, its first two rows, and two rows after skipping one;
    /// the asserts mirror the last two with Take(2) and Skip(1).Take(2).
    /// </summary>
    private static readonly string[] Pages = ["", "/2", "/1/2"];

    /// <summary>
    /// Each write meets a board of ann 30, bob 20 and cid 10, and its row gives the board expected
    /// afterwards. add/cid/40 lifts cid from last to first, while add/ann/5 changes nothing because
    /// ann's higher 30 stands.
    /// </summary>
    public static TheoryData<string, string[]> Writes => new()
    {
        { "add/dan/25", ["ann|30", "dan|25", "bob|20", "cid|10"] },
        { "add-pipe/dan/25", ["ann|30", "dan|25", "bob|20", "cid|10"] },
        { "add/cid/40", ["cid|40", "ann|30", "bob|20"] },
        { "add/ann/5", ["ann|30", "bob|20", "cid|10"] },
        { "delete/ann", ["bob|20", "cid|10"] },
        { "clear", [] },
    };

    [SkippableTheory]
    [MemberData(nameof(Writes))]
    public async Task A_write_answered_by_an_instance_shows_in_its_next_read_of_every_page(string write, string[] board)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("ann", 30);
        await service.AddAsync("bob", 20);
        await service.AddAsync("cid", 10);
        // Without these reads the instance would have no earlier answer to keep, and the reads
        // after the write could not catch a stale one.
        foreach (var page in Pages)
        {
            await service.NamesAndScoresAsync(page);
        }

        Assert.Equal(HttpStatusCode.OK, (await service.GetAsync($"{service.CodeFor(write)}/{write}")).Status);

        Assert.Equal(board, await service.NamesAndScoresAsync());
        Assert.Equal(board.Take(2), await service.NamesAndScoresAsync("/2"));
        Assert.Equal(board.Skip(1).Take(2), await service.NamesAndScoresAsync("/1/2"));
    }

    [SkippableFact]
    public async Task Add_pipe_answers_the_board_with_its_own_record_when_the_board_was_kept()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("ann", 30);
        await service.NamesAndScoresAsync();

        var answer = await service.GetAsync($"{service.Codes.Private}/add-pipe/bob/40");

        Assert.Equal(["bob|40", "ann|30"], answer.Body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => string.Join('|', line.Split('|')[..2])));
    }

    [SkippableTheory]
    [MemberData(nameof(Writes))]
    public async Task A_write_by_another_instance_over_the_same_store_shows_once_the_read_lag_has_passed(string write, string[] board)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var first = await TestBoard.StartAsync(data);
        await using var second = await TestBoard.StartAsync(data, first);
        await first.AddAsync("ann", 30);
        await first.AddAsync("bob", 20);
        await first.AddAsync("cid", 10);
        foreach (var page in Pages)
        {
            await first.NamesAndScoresAsync(page);
        }

        Assert.Equal(HttpStatusCode.OK, (await second.GetAsync($"{second.CodeFor(write)}/{write}")).Status);
        // The writing instance must show the board first, so a failure further down points at what
        // the other instance keeps and not at the write.
        Assert.Equal(board, await second.NamesAndScoresAsync());

        first.Clock.Elapsed += new BoardServerOptions { Urls = "" }.ReadLag;
        Assert.Equal(board, await first.NamesAndScoresAsync());
        Assert.Equal(board.Take(2), await first.NamesAndScoresAsync("/2"));
        Assert.Equal(board.Skip(1).Take(2), await first.NamesAndScoresAsync("/1/2"));
    }

    [SkippableFact]
    public async Task An_instance_checks_what_it_keeps_again_after_each_lag_not_only_the_first()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var first = await TestBoard.StartAsync(data);
        await using var second = await TestBoard.StartAsync(data, first);
        var lag = new BoardServerOptions { Urls = "" }.ReadLag;

        // Round n leaves n players on the board. The read that opens round 2 keeps one row again
        // before p2 is added, so an instance that checked only after the first lag would still
        // answer 1 instead of 2.
        for (var round = 1; round <= 3; round++)
        {
            await first.NamesAndScoresAsync();
            await second.AddAsync($"p{round}", round);
            first.Clock.Elapsed += lag;
            Assert.Equal(round, (await first.NamesAndScoresAsync()).Length);
        }
    }
}
