/*
 * Runs the same tests of a board's verified levels against two kinds of store. Each test creates a
 * data store, starts one or two boards over it, adds scores, records clears through the board's
 * names and flips the switch through its store. It then reads the list back as "name|score" lines.
 * Time moves only when a test moves it: a change written around a board, by SQL or by another
 * instance, is expected in its list only after the test has advanced Elapsed by ReadLag.
 */
using System.Net;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// xUnit runs no tests on an abstract class, so each kind of store needs a concrete one, and the
/// string given here ends up in TestStore.CreateAsync.
/// </summary>
public sealed class SqliteVerifiedLevelsTests() : VerifiedLevelsTests("sqlite");

public sealed class PostgresVerifiedLevelsTests() : VerifiedLevelsTests("postgres");

/// <summary>
/// "Verified levels": a board's <c>/lb/</c> levels lowered to one past each name's highest verified clear, on
/// add and in every list; off, the board shows what games post.
/// </summary>
public abstract class VerifiedLevelsTests(string storeKind)
{
    /// <summary>
    /// Records are spaced in minutes from here because equal scores are listed oldest first, which
    /// makes the time decide the order once levels are lowered to the same number.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Both rows start from the same three records. The page "/1/2" skips one line and takes two,
    /// so with the switch on it holds the second and third of Bob, ann, cid and dan.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, new[] { "ann|40", "Bob|12", "cid|3" }, new[] { "ann|40", "dan|30", "Bob|12", "cid|3" }, new[] { "dan|30", "Bob|12" })]
    [InlineData(true, new[] { "Bob|12", "ann|1", "cid|1" }, new[] { "Bob|12", "ann|1", "cid|1", "dan|1" }, new[] { "ann|1", "cid|1" })]
    public async Task A_forged_level_counts_only_while_verified_levels_is_off_and_is_kept(bool on, string[] board, string[] afterAdd, string[] page)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        // ann posted a level no run of hers backs; Bob cleared level 11 by a verified run, under another case.
        await service.AddAsync("ann", 40, Noon);
        await service.AddAsync("Bob", 12, Noon.AddMinutes(1));
        await service.AddAsync("cid", 3, Noon.AddMinutes(2));
        // A highest clear of 11 allows a level of 12, which is just what Bob posted, so his score
        // stands. ann and cid have no clear and are lowered to 1.
        await service.Server.Names.RecordClearAsync(service.Board, "bob", 11, CancellationToken.None);
        await service.Server.Store.SetVerifiedLevelsAsync(service.Board, on, CancellationToken.None);

        Assert.Equal(board, await service.NamesAndScoresAsync());
        // dan's add must be the newest record: with the switch on he ties with ann and cid at 1
        // and has to come last.
        service.Clock.UtcNow = Noon.AddMinutes(3);
        var added = await service.GetAsync($"{service.Codes.Private}/add-pipe/dan/30");
        // Only name and score are compared, since the remaining fields of the reply do not matter
        // here.
        Assert.Equal(afterAdd, added.Body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => string.Join('|', line.Split('|')[..2])));
        Assert.Equal(afterAdd, await service.NamesAndScoresAsync());
        Assert.Equal(page, await service.NamesAndScoresAsync("/1/2"));
        // The sixth field is the place in the whole list counted from zero, so a page that skips
        // one line starts at 1 rather than at 0 again.
        Assert.Equal(["1", "2"], (await service.LinesAsync("/1/2")).Select(line => line.Split('|')[5]));

        // Turned off again, the board shows every record as it was posted, the add made while it was on too:
        // nothing was erased.
        await service.Server.Store.SetVerifiedLevelsAsync(service.Board, false, CancellationToken.None);
        // The switch was written straight to the store after the board had already been read, so
        // the lag has to pass before the list is held to it.
        service.Clock.Elapsed += new BoardServerOptions { Urls = "" }.ReadLag;
        Assert.Equal(["ann|40", "dan|30", "Bob|12", "cid|3"], await service.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task Records_written_without_a_name_key_or_left_too_low_are_mended_when_the_store_is_opened_again()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        long board;
        // The inner scope disposes the first board before the store is opened again, because the
        // mending is expected from opening and not from a running board.
        await using (var first = await TestBoard.StartAsync(data))
        {
            board = first.Board;
            await first.AddAsync("Bob", 12, Noon);
            await first.AddAsync("ann", 40, Noon.AddMinutes(1));
            await first.Server.Names.RecordClearAsync(board, "bob", 11, CancellationToken.None);
            await first.Server.Store.SetVerifiedLevelsAsync(board, true, CancellationToken.None);
            Assert.Equal(["Bob|12", "ann|1"], await first.NamesAndScoresAsync());

            // A row from before the keys, one the release before them adds beside this one, and one whose level
            // an add left lower than it may be.
            await data.ExecuteAsync("""
                UPDATE records SET name_key = NULL, shown = 0 WHERE name = 'Bob';
                UPDATE records SET shown = 0 WHERE name = 'ann';
                INSERT INTO records (board, name, score, recorded_us) SELECT board, 'dan', 30, recorded_us + 1 FROM records WHERE name = 'ann';
                """);
            first.Clock.Elapsed += new BoardServerOptions { Urls = "" }.ReadLag;
            // This add gives cid's own row its proper level, 2 lowered to 1, and must leave the
            // damaged rows as they are.
            await first.AddAsync("cid", 2, Noon.AddMinutes(2));
            // The three damaged rows list at 0 in order of time, which proves that the damage is
            // really there before the store is reopened.
            Assert.Equal(["cid|1", "Bob|0", "ann|0", "dan|0"], await first.NamesAndScoresAsync());
        }

        await using var reopened = await data.OpenAsync();
        // Bob's row gets its key back and so finds the clear recorded for "bob": 11 + 1 = 12. The
        // others have no clear and show 1, ordered by time: dan is one microsecond after ann, and
        // cid a minute later.
        Assert.Equal(["Bob|12", "ann|1", "dan|1", "cid|1"], (await reopened.ReadAsync(board, 0, int.MaxValue, CancellationToken.None)).Select(r => $"{r.Name}|{r.Score}"));
    }

    [SkippableFact]
    public async Task A_verified_run_lifts_its_name_s_level_to_the_one_after_it_and_the_GET_of_names_sees_the_name_it_bound()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        // The posted run has to be accepted for the test to mean anything, so a fake verifier
        // judges it and both quotas are set to 0.
        await using var service = await TestBoard.StartAsync(data, configure: options =>
            options with { Verifier = new FakeVerifier(), Quotas = new RunQuotaOptions { PerProof = 0, PerAddress = 0 } });
        await service.Server.Store.SetVerifiedLevelsAsync(service.Board, true, CancellationToken.None);
        await service.AddAsync("Ann", 40, Noon);
        Assert.Equal(["Ann|1"], await service.NamesAndScoresAsync());

        // The run is posted as "ann" while the record says "Ann", so the lift below works only if
        // names are matched without regard to case.
        var body = $$"""
            {"level": "{{FakeVerifier.LevelTwo}}", "name": "ann", "proof": "{{BoundNameTests.Proof("alice")}}", "simulationVersion": 1,
             "gameVersion": "0.1.0", "run": [{"frame": 1, "x": 0}, {"frame": 2, "x": 0}, {"frame": 3, "x": 0}]}
            """;
        Assert.Equal(HttpStatusCode.OK, (await service.PostAsync("runs", body)).Status);

        // Clearing level two allows 2 + 1 = 3, well under the 40 posted. The clock has not moved,
        // so the board that took the run must show this at once.
        Assert.Equal(["Ann|3"], await service.NamesAndScoresAsync());
        // The answer spells the name as the run did, whatever case the request used.
        Assert.Equal("""{"name":"ann","bound":true}""", (await service.GetV1Async("names/ANN")).Body);
        // The run bound the name to alice's proof, so bert's is refused even under another
        // spelling.
        Assert.Equal(HttpStatusCode.Conflict, (await service.PostAsync("names", $$"""{"name": "Ann", "proof": "{{BoundNameTests.Proof("bert")}}"}""")).Status);
    }

    [SkippableFact]
    public async Task A_clear_no_higher_than_the_name_s_highest_still_mends_what_its_records_show()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var service = await TestBoard.StartAsync(data);
        await service.AddAsync("Bob", 12, Noon);
        await service.Server.Names.RecordClearAsync(service.Board, "bob", 11, CancellationToken.None);
        await service.Server.Store.SetVerifiedLevelsAsync(service.Board, true, CancellationToken.None);
        // As an add committed beside the first clear would leave it, having read the highest from before.
        await data.ExecuteAsync("UPDATE records SET shown = 1");
        // The SQL went around the board, so the lag must pass before the wrong level shows.
        service.Clock.Elapsed += new BoardServerOptions { Urls = "" }.ReadLag;
        Assert.Equal(["Bob|1"], await service.NamesAndScoresAsync());

        // The highest clear stays 11, so an early return for "nothing higher" would leave the
        // record at 1. The call has to work out the shown level again all the same.
        await service.Server.Names.RecordClearAsync(service.Board, "Bob", 11, CancellationToken.None);

        Assert.Equal(["Bob|12"], await service.NamesAndScoresAsync());
    }

    [SkippableFact]
    public async Task A_verified_clear_shows_at_once_on_its_instance_and_after_the_read_lag_on_another()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var first = await TestBoard.StartAsync(data);
        // Both boards work on the same data, but each has its own clock, so the lag can pass on
        // one and not on the other.
        await using var second = await TestBoard.StartAsync(data, first);
        var lag = new BoardServerOptions { Urls = "" }.ReadLag;
        await first.AddAsync("ann", 40, Noon);
        await first.AddAsync("bob", 12, Noon.AddMinutes(1));
        // Both boards are read before anything changes, so that each has an earlier list it could
        // go on showing.
        Assert.Equal(["ann|40", "bob|12"], await first.NamesAndScoresAsync());
        Assert.Equal(["ann|40", "bob|12"], await second.NamesAndScoresAsync());

        // Turned on by the operator's command, another process over the same store.
        await using (var operatorStore = await data.OpenAsync())
        {
            await operatorStore.SetVerifiedLevelsAsync(first.Board, true, CancellationToken.None);
        }
        first.Clock.Elapsed += lag;
        Assert.Equal(["ann|1", "bob|1"], await first.NamesAndScoresAsync());

        await first.Server.Names.RecordClearAsync(first.Board, "ANN", 20, CancellationToken.None);
        // No time has passed since the clear, so an instance must see its own clear without
        // waiting for the lag.
        Assert.Equal(["ann|21", "bob|1"], await first.NamesAndScoresAsync());
        await second.Server.Names.RecordClearAsync(second.Board, "bob", 30, CancellationToken.None);
        first.Clock.Elapsed += lag;
        // A clear of 30 would allow 31, but bob posted only 12: the limit lowers a score and never
        // raises it.
        Assert.Equal(["ann|21", "bob|12"], await first.NamesAndScoresAsync());
        second.Clock.Elapsed += lag;
        Assert.Equal(["ann|21", "bob|12"], await second.NamesAndScoresAsync());

        // A clear below the name's highest changes nothing, not even the board's version.
        var version = await first.Server.Store.VersionAsync(first.Board, CancellationToken.None);
        await first.Server.Names.RecordClearAsync(first.Board, "ann", 5, CancellationToken.None);
        Assert.Equal(20, await first.Server.Names.HighestClearedLevelAsync(first.Board, "Ann", CancellationToken.None));
        Assert.Equal(version, await first.Server.Store.VersionAsync(first.Board, CancellationToken.None));
        Assert.Equal(["ann|21", "bob|12"], await first.NamesAndScoresAsync());
    }
}
