/*
 * Posts runs to a live board server and checks the answers, the record lists and the stored rows.
 * The tests sit in an abstract class that takes the store kind, and two small subclasses repeat
 * them over SQLite and PostgreSQL. A test usually builds a body with Taps and Body, starts a
 * server through StartAsync with a FakeVerifier, posts with PostAsync and reads the result back
 * with RecordsAsync and Lines. In these tests the FakeVerifier finishes a run 10 frames after its
 * last input, so inputs at 10, 20 and 30 give 40 frames. Its Plays counter shows whether a run was
 * simulated or answered from the store.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

/// <summary>
/// Inherits the whole set of tests; the constructor argument is what selects the store.
/// </summary>
public sealed class SqliteRunApiTests() : RunApiTests("sqlite");

/// <summary>
/// Repeats the same tests on PostgreSQL, so a change to one store's queries cannot drift from the
/// other unnoticed.
/// </summary>
public sealed class PostgresRunApiTests() : RunApiTests("postgres");

/// <summary>The board's /v1 API of verified runs, answered by the real service over each store, with a stand-in simulation.</summary>
public abstract class RunApiTests(string storeKind)
{
    /// <summary>
    /// Proofs in the accepted shape, 64 characters long. They differ, so the service takes them for
    /// two players.
    /// </summary>
    private static readonly string Ann = new('a', 64);
    private static readonly string Bob = new('b', 64);

    [SkippableFact]
    public async Task The_board_tells_its_simulation_version_limits_and_verified_levels_and_an_unknown_board_is_404()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data, new FakeVerifier(version: 7));

        var answer = await board.SendAsync(new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{board.Codes.Public}"));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("""{"simulationVersion":7,"limits":{"maxInputs":50,"maxFrames":72000,"framesAfterLastInput":600},"verifiedLevels":false}""", answer.Body);

        // The setting is changed in the store while the server runs, and the next answer must
        // already show it without a restart.
        await board.Server.Store.SetVerifiedLevelsAsync(board.Board, true, CancellationToken.None);
        var verified = await board.SendAsync(new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{board.Codes.Public}"));
        Assert.EndsWith("\"verifiedLevels\":true}", verified.Body, StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.NotFound, (await board.SendAsync(new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{new string('0', 24)}"))).Status);
        // The body is a valid one, so the unknown board code is what leads to the 404.
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(board, Body("ann", Ann, Taps(1, 2, 3)), code: new string('0', 24))).Status);
    }

    /// <summary>
    /// A row holds a label for the failure message, the body, the expected status and a phrase from
    /// the expected reason. The limits are tried just past their edge: 51 inputs against 50, and
    /// two taps where three finish the level. Some rows with a single input are also too short to
    /// finish, yet expect the input's own fault as the reason, so the body has to be checked before
    /// the run is played. A different simulation version is a conflict, 409, and not a malformed
    /// run, 422.
    /// </summary>
    public static TheoryData<string, string, int, string> Refusals() => new()
    {
        { "not JSON", "{\"level\":", 422, "not JSON" },
        { "inputs out of order", Body("ann", Ann, Taps(5, 9, 7)), 422, "frame order" },
        { "a tap outside the course", Body("ann", Ann, """[{"frame":1,"x":1},{"frame":2,"x":9.5},{"frame":3,"x":1}]"""), 422, "inside the course" },
        { "a tap at no number", Body("ann", Ann, """[{"frame":1,"x":"left"}]"""), 422, "inside the course" },
        { "too many inputs", Body("ann", Ann, Taps([.. Enumerable.Range(0, 51)])), 422, "at most 50" },
        { "two kinds in one input", Body("ann", Ann, """[{"frame":1,"x":1,"revive":true}]"""), 422, "exactly one of" },
        { "an unknown power-up", Body("ann", Ann, """[{"frame":1,"powerUp":"LASER"}]"""), 422, "SHIELD, SPEED or BLAST" },
        { "a negative frame", Body("ann", Ann, """[{"frame":-1,"x":1}]"""), 422, "from 0" },
        { "an unknown level", Body("ann", Ann, Taps(1, 2, 3), level: "sha256:" + new string('9', 64)), 422, "knows no level" },
        { "a level that is no identity", Body("ann", Ann, Taps(1, 2, 3), level: "level-1"), 422, "identity" },
        { "a run of another level", Body("ann", Ann, $$"""{"level":"{{FakeVerifier.LevelTwo}}","inputs":[]}"""), 422, "another level" },
        { "a proof of the wrong shape", Body("ann", "ABC", Taps(1, 2, 3)), 422, "proof" },
        { "a name the rules refuse", Body("a|b", Ann, Taps(1, 2, 3)), 422, "'|'" },
        { "inputs that do not finish", Body("ann", Ann, Taps(1, 2)), 422, "without finishing" },
        { "another simulation version", Body("ann", Ann, Taps(1, 2, 3), version: 2), 409, "\"reason\":\"version\"" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_forged_or_broken_run_is_refused_with_its_reason_and_nothing_is_recorded(string what, string body, int status, string reason)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data, new FakeVerifier());

        var answer = await PostAsync(board, body);

        // Written as a condition with a message so that a failure names the row and prints the
        // full answer.
        Assert.True((int)answer.Status == status, $"{what}: {answer}");
        Assert.Contains(reason, answer.Body, StringComparison.Ordinal);
        Assert.Empty(await RecordsAsync(board));
        // Helped runs are listed apart, so both lists must be read to show that nothing was
        // recorded.
        Assert.Empty(await RecordsAsync(board, "&kind=assisted"));
    }

    [SkippableFact]
    public async Task A_run_is_recorded_with_the_frames_the_service_played_whatever_the_client_claims()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data, new FakeVerifier());

        // The claimed frames and score are extra members ahead of the real ones. The answer must
        // come from the simulation: the last tap at 30 plus 10 gives 40.
        var answer = await PostAsync(board, Body("ann", Ann, Taps(10, 20, 30), extra: "\"frames\": 1, \"score\": 99999,"));

        Assert.Equal(new Answer(HttpStatusCode.OK, """{"accepted":true,"frames":40,"best":40,"rank":1}"""), answer);
        var record = Assert.Single(await RecordsAsync(board));
        Assert.Equal(("ann", 40, 1), (record.GetProperty("name").GetString(), record.GetProperty("frames").GetInt32(), record.GetProperty("rank").GetInt32()));
        Assert.Equal("2026-03-14T15:09:26.000000Z", record.GetProperty("at").GetString());

        using var withRun = JsonDocument.Parse((await GetAsync(board, $"/levels/{FakeVerifier.LevelOne}/records/ann")).Body);
        // The run was sent as a bare array of inputs but comes back as an object with its level
        // and inputs, so a stored run tells by itself which level it belongs to.
        var run = withRun.RootElement.GetProperty("run");
        Assert.Equal(FakeVerifier.LevelOne, run.GetProperty("level").GetString());
        Assert.Equal([10, 20, 30], run.GetProperty("inputs").EnumerateArray().Select(input => input.GetProperty("frame").GetInt32()));
    }

    [SkippableFact]
    public async Task The_ranking_holds_each_names_best_clean_run_by_fewest_frames_then_earliest_and_helped_clears_are_listed_apart()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data, new FakeVerifier());
        var cat = new string('c', 64);

        await PostAsync(board, Body("ann", Ann, Taps(10, 20, 50)));                 // 60
        // Moves the clock so that bob's 50 frames are recorded a minute before cat's. Without a
        // difference in time the tie between them would have no defined winner here.
        board.Clock.UtcNow = board.Clock.UtcNow.AddMinutes(1);
        await PostAsync(board, Body("bob", Bob, Taps(10, 20, 40)));                 // 50
        board.Clock.UtcNow = board.Clock.UtcNow.AddMinutes(1);
        await PostAsync(board, Body("cat", cat, Taps(11, 21, 40)));                 // 50, later than bob
        // Last tap at 30 plus 10 gives 40, which replaces ann's earlier 60; a name keeps one place
        // in the ranking.
        await PostAsync(board, Body("ann", Ann, Taps(5, 15, 30)));                  // 40: ann's best
        // Finishes at 5 plus 10, or 15 frames. That beats ann's clean 40, but the power-up moves
        // the run to the assisted list, so her ranked result stays 40.
        await PostAsync(board, Body("ann", Ann, """[{"frame":1,"x":1},{"frame":2,"x":1},{"frame":3,"x":1},{"frame":5,"powerUp":"SHIELD"}]"""));
        var revived = await PostAsync(board, Body("dan", new string('d', 64), """[{"frame":1,"x":1},{"frame":2,"x":1},{"frame":3,"x":1},{"frame":8,"revive":true}]"""));

        Assert.Equal(["ann 40 1", "bob 50 2", "cat 50 3"], Lines(await RecordsAsync(board)));
        Assert.Equal(["ann 15 1", "dan 18 2"], Lines(await RecordsAsync(board, "&kind=assisted")));
        // Skipping the first entry keeps the ranks 2 and 3; they count from the top of the
        // ranking, not from the top of the page.
        Assert.Equal(["bob 50 2", "cat 50 3"], Lines(await RecordsAsync(board, "&skip=1&take=5")));
        // A revive counts as help just as a power-up does. The answer still gives a best of 18,
        // but the rank is null because the run has no place in the clean ranking.
        Assert.Equal("""{"accepted":true,"frames":18,"best":18,"rank":null}""", revived.Body);
        var helped = Assert.Single(await RecordsAsync(board, "&kind=assisted&take=1"));
        Assert.Equal(["SHIELD"], helped.GetProperty("powerUps").EnumerateArray().Select(p => p.GetString()));
    }

    [SkippableFact]
    public async Task A_re_sent_run_is_recorded_once_and_not_played_again_and_the_same_taps_under_another_player_are_refused()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        var verifier = new FakeVerifier();
        await using var board = await StartAsync(data, verifier);

        var first = await PostAsync(board, Body("ann", Ann, Taps(10, 20, 30)));
        // The same body from the same player, as a client would send it after losing the first
        // answer.
        var again = await PostAsync(board, Body("ann", Ann, Taps(10, 20, 30)));
        var stolen = await PostAsync(board, Body("bob", Bob, Taps(10, 20, 30)));
        // Identical taps are accepted here because the level differs; a run is recognised within
        // its level.
        var otherLevel = await PostAsync(board, Body("bob", Bob, Taps(10, 20, 30), level: FakeVerifier.LevelTwo));

        // Status and body are both compared, so the client cannot tell the repeat from the first
        // answer.
        Assert.Equal(first, again);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, stolen.Status);
        Assert.Contains("under another player", stolen.Body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, otherLevel.Status);
        // The two plays are ann's first run and bob's run on the other level. The repeat and the
        // copied run were both settled without a simulation.
        Assert.Equal(2, verifier.Plays);
        Assert.Equal(["ann 40 1"], Lines(await RecordsAsync(board)));
    }

    [SkippableFact]
    public async Task A_run_stored_by_an_instance_that_stopped_before_counting_its_clear_counts_it_when_sent_again()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        var verifier = new FakeVerifier();
        await using var board = await StartAsync(data, verifier);
        var body = Body("ann", Ann, Taps(10, 20, 30));
        // Uses the service's own reader, so the digest stored below equals the one computed when
        // the same body is posted.
        Assert.True(RunSubmission.TryRead(Encoding.UTF8.GetBytes(body), verifier.Bounds, out var run, out _));
        // Writes the run row straight to the store, with its result of 40 frames, and leaves out
        // the counting of the clear that normally follows. This is the state left by an instance
        // that stopped between the two steps.
        await ((IRunStore)board.Server.Store).AddRunAsync(new NewRun(board.Board, run.Level, run.RunDigest, run.Name, run.Proof, 1,
            new PlayedRun(true, 40, 0, [], false, ""), run.RunJson, run.GameVersion, board.Clock.UtcNow), CancellationToken.None);

        var again = await PostAsync(board, body);

        Assert.Equal(new Answer(HttpStatusCode.OK, """{"accepted":true,"frames":40,"best":40,"rank":1}"""), again);
        // The post has to complete the missing step: ann's highest cleared level is now 1,
        // although the run itself was already stored.
        Assert.Equal(1, await board.Server.Names.HighestClearedLevelAsync(board.Board, "ann", CancellationToken.None));
        // The stored result is reused, so nothing is simulated again.
        Assert.Equal(0, verifier.Plays);
    }

    [SkippableFact]
    public async Task A_name_bound_to_another_players_proof_is_taken()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data, new FakeVerifier());

        // The first accepted run ties the name to the proof it came with.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(board, Body("Ann", Ann, Taps(10, 20, 30)))).Status);
        // The name differs in case alone, which still counts as the same name. The taps differ
        // from the first run's, so the refusal cannot come from the rule against copied runs.
        var taken = await PostAsync(board, Body("ann", Bob, Taps(11, 21, 31)));

        Assert.Equal(new Answer(HttpStatusCode.Conflict, """{"reason":"name taken"}"""), taken);
        Assert.Equal(["Ann 40 1"], Lines(await RecordsAsync(board)));
    }

    [SkippableFact]
    public async Task A_run_that_finds_every_play_taken_and_none_free_to_wait_is_answered_429_with_Retry_After()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        var verifier = new FakeVerifier(1, 3, held: true);
        // One run may play and none may wait, so a second run that arrives during a play has to be
        // turned away at once.
        await using var board = await StartAsync(data, verifier, options => options with { PlaysAtOnce = 1, PlaysWaiting = 0 });

        // Not awaited, because the held play cannot end before the release below.
        var playing = PostAsync(board, Body("ann", Ann, Taps(10, 20, 30)));
        // Waits until the play has really begun. Otherwise bob's run could reach the single place
        // first and the test would depend on timing.
        await verifier.Started.Task;
        var turnedAway = await PostAsync(board, Body("bob", Bob, Taps(11, 21, 31)));
        verifier.Release();

        Assert.Equal(HttpStatusCode.TooManyRequests, turnedAway.Status);
        Assert.EndsWith("(retry after 1s)", turnedAway.Body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await playing).Status);
        // Must come before the next post, which is awaited in the same statement; a release placed
        // after it would not be reached while that play is held.
        verifier.Release();
        // The run that was turned away is accepted when sent again, so the refusal left nothing
        // behind that counts against it.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(board, Body("bob", Bob, Taps(11, 21, 31)))).Status);
    }

    /// <summary>
    /// Runs with the quota's Shared setting off and on; the answers must be the same.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_proof_past_its_quota_is_answered_429_until_the_window_ends_and_other_proofs_go_on(bool shared)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        // Two runs per proof and minute. The 0 switches the address quota off, which matters
        // because all these posts come from one address.
        await using var board = await StartAsync(data, new FakeVerifier(),
            options => options with { Quotas = new RunQuotaOptions { PerProof = 2, PerAddress = 0, Window = TimeSpan.FromMinutes(1), Shared = shared } });
        // Set to 20 seconds past a full minute. Windows follow the clock's minutes and do not
        // start at the first run, so 40 seconds are left, as the refusal must say; a window
        // starting at the first run would give 60.
        board.Clock.UtcNow = new DateTime(2026, 3, 14, 15, 9, 20, DateTimeKind.Utc);

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            // The first tap moves by one frame each time, giving three different runs, since a
            // re-sent run would be answered from the store.
            answers.Add((await PostAsync(board, Body("ann", Ann, Taps(10 + i, 20, 30)))).Status);
        }
        var refused = await PostAsync(board, Body("ann", Ann, Taps(10, 20, 31)));
        var other = await PostAsync(board, Body("bob", Bob, Taps(11, 21, 31)));
        // Lands exactly on the next full minute, where the count starts again from zero.
        board.Clock.UtcNow = board.Clock.UtcNow.AddSeconds(40);
        var nextWindow = await PostAsync(board, Body("ann", Ann, Taps(12, 22, 33)));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers);
        Assert.EndsWith("(retry after 40s)", refused.Body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, other.Status);
        Assert.Equal(HttpStatusCode.OK, nextWindow.Status);
    }

    /// <summary>
    /// The first two rows name the test client's own connection as a proxy, once as a single
    /// address and once as a range. The last two name no proxy or a different one, so the forwarded
    /// header must be ignored.
    /// </summary>
    [SkippableTheory]
    [InlineData("127.0.0.1", "203.0.113.5", "203.0.113.6", true)]
    [InlineData("127.0.0.0/8", "203.0.113.5", "203.0.113.6", true)]
    [InlineData("", "203.0.113.5", "203.0.113.6", false)]
    [InlineData("192.0.2.1", "203.0.113.5", "203.0.113.6", false)]
    public async Task Forwarded_addresses_count_apart_only_behind_a_proxy_the_operator_named(string proxy, string first, string second, bool apart)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        // An empty entry means that no proxy is trusted. ParseNetwork reads a bare address as well
        // as a range, and a value it cannot read would fail the test here.
        IReadOnlyList<IPNetwork> trusted = proxy.Length == 0 ? [] : [ClientAddress.ParseNetwork(proxy)!.Value];
        // With one run per address and no proof quota, the second run passes exactly when the two
        // posts count as different addresses.
        await using var board = await StartAsync(data, new FakeVerifier(),
            options => options with { TrustedProxies = trusted, Quotas = new RunQuotaOptions { PerProof = 0, PerAddress = 1 } });

        var one = await PostAsync(board, Body("ann", Ann, Taps(10, 20, 30)), forwardedFor: first);
        // Proof and taps differ from the first post, which leaves the address as the one thing
        // that can cause a refusal. The header also carries an extra entry in front, as when a
        // client sends a forwarded header of its own through the proxy.
        var two = await PostAsync(board, Body("bob", Bob, Taps(11, 21, 31)), forwardedFor: "198.51.100.9, " + second);

        Assert.Equal(HttpStatusCode.OK, one.Status);
        Assert.Equal(apart ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, two.Status);
    }

    [SkippableFact]
    public async Task After_an_upgrade_runs_that_still_complete_rank_anew_and_those_that_do_not_stay_listed_under_their_version()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        var before = await StartAsync(data, new FakeVerifier(version: 1, tapsToFinish: 3));
        // The first instance is shut down at the end of this block, so the store is handed over
        // and not shared during the upgrade.
        await using (before)
        {
            await PostAsync(before, Body("ann", Ann, Taps(10, 20, 30)));
            await PostAsync(before, Body("bob", Bob, Taps(10, 20, 30, 35)));
        }

        // The new simulation asks one tap more of a clear.
        var upgraded = new FakeVerifier(version: 2, tapsToFinish: 4);
        // Passing the earlier board makes the new instance serve the same board over the same
        // store.
        await using var after = await StartAsync(data, upgraded, same: before);
        // Stored runs are played again in the background after the start. Reading the lists before
        // that has ended could show a half-finished ranking.
        await after.Server.Recheck;

        // Bob's four taps still finish, at 35 plus 10, or 45 frames. Ann's three no longer do, so
        // she leaves the current ranking and appears below under version 1.
        Assert.Equal(["bob 45 1"], Lines(await RecordsAsync(after)));
        Assert.Equal(["ann 40 1"], Lines(await RecordsAsync(after, "&version=1")));
        // Each of the two stored runs was played once by the new simulation, including the one
        // that failed.
        Assert.Equal(2, upgraded.Plays);
        var stale = Assert.Single(await RecordsAsync(after, "&version=1"));
        Assert.Equal(1, stale.GetProperty("simulationVersion").GetInt32());
    }

    [SkippableFact]
    public async Task The_same_run_sent_to_two_instances_at_once_is_stored_once()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var one = await StartAsync(data, new FakeVerifier());
        // A second server with its own verifier on the same board and store, so nothing but the
        // store can keep the two from recording a run twice.
        await using var two = await StartAsync(data, new FakeVerifier(), same: one);

        // Integer division pairs the posts: 0 and 1 both start at frame 10, 2 and 3 at frame 11,
        // up to 19. The even one goes to the first instance and the odd one to the second, so 20
        // posts carry 10 different runs, each sent to both.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            PostAsync(i % 2 == 0 ? one : two, Body("ann", Ann, Taps(10 + (i / 2), 20, 30)))));

        Assert.All(answers, answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
        using var counted = JsonDocument.Parse((await GetAsync(two, $"/levels/{FakeVerifier.LevelOne}/records?kind=ranked")).Body);
        // The last tap is at 30 in all of them, so they tie at 40 frames and ann still has a
        // single place.
        Assert.Equal(["ann 40 1"], Lines([.. counted.RootElement.EnumerateArray().Select(e => e.Clone())]));
        // Ten rows for twenty accepted posts: the second copy of each run was answered without a
        // second row.
        Assert.Equal(10L, await data.ScalarAsync("SELECT count(*) FROM runs"));
    }

    /// <summary>
    /// Keeps the frames in the order given, so Taps(5, 9, 7) produces a run that is out of order.
    /// The fixed x of 1.5 lies inside the course.
    /// </summary>
    internal static string Taps(params int[] frames) =>
        "[" + string.Join(',', frames.Select(frame => $$"""{"frame":{{frame}},"x":1.5}""")) + "]";

    /// <summary>
    /// The name is escaped as JSON, while the run is inserted as it stands and may therefore be an
    /// array, an object or something invalid. Text given as extra opens the object and must end
    /// with its own comma.
    /// </summary>
    internal static string Body(string name, string proof, string run, string? level = null, int version = 1, string extra = "") =>
        $$"""{{{extra}}"level":"{{level ?? FakeVerifier.LevelOne}}","name":{{JsonSerializer.Serialize(name)}},"proof":"{{proof}}","run":{{run}},"simulationVersion":{{version}},"gameVersion":"test"}""";

    private static async Task<TestBoard> StartAsync(TestStore data, FakeVerifier verifier, Func<BoardServerOptions, BoardServerOptions>? configure = null,
        TestBoard? same = null)
    {
        var board = await TestBoard.StartAsync(data, same, configure: options =>
        {
            // Both quotas are off by default, because many tests post several runs from one
            // address and would otherwise be refused. The test's own changes are applied
            // afterwards and so win over these.
            options = options with { Verifier = verifier, Quotas = new RunQuotaOptions { PerProof = 0, PerAddress = 0 } };
            return configure?.Invoke(options) ?? options;
        });
        return board;
    }

    private static Task<Answer> PostAsync(TestBoard board, string body, string? code = null, string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{code ?? board.Codes.Public}/runs")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // Without a forwarded address the header is left out altogether, not sent empty.
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        return board.SendAsync(request);
    }

    private static Task<Answer> GetAsync(TestBoard board, string path) =>
        board.SendAsync(new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{board.Codes.Public}{path}"));

    private static async Task<JsonElement[]> RecordsAsync(TestBoard board, string query = "")
    {
        // The query must start with an ampersand, since it is appended to the parameters. A take
        // of 100 is added unless the query has its own, so the lists here are not cut short by a
        // default page size.
        var answer = await GetAsync(board, $"/levels/{FakeVerifier.LevelOne}/records?{(query.Contains("take=", StringComparison.Ordinal) ? "" : "take=100")}{query}");
        Assert.True(answer.Status == HttpStatusCode.OK, answer.ToString());
        using var document = JsonDocument.Parse(answer.Body);
        // The document is disposed on return and its elements would become unreadable, so each
        // record is cloned to outlive it.
        return [.. document.RootElement.EnumerateArray().Select(record => record.Clone())];
    }

    /// <summary>
    /// Shortens a record to name, frames and rank, as in "ann 40 1", so a whole list can be
    /// compared in order in one assertion.
    /// </summary>
    private static string[] Lines(JsonElement[] records) =>
        [.. records.Select(record => $"{record.GetProperty("name").GetString()} {record.GetProperty("frames").GetInt32()} {record.GetProperty("rank").GetInt32()}")];
}
