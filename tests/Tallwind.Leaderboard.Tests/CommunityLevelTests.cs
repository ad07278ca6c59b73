/*
 * Checks community levels from publishing to listing, likes, daily levels, quotas and the
 * difficulty queue, over SQLite and PostgreSQL. Most tests send HTTP requests to a started
 * instance, building bodies with Level and Publish. Others open the store alone and call
 * ICommunityStore with records from New, which lets them choose identities and times that requests
 * could not. Every instance here gets FakeVerifier and no difficulty workers, so runs are judged
 * by a simple rule and no figure changes behind a test's back.
 */
using System.Net;
using System.Text.Json;
using Tallwind.Leaderboard;

namespace Tallwind.Leaderboard.Tests;

public sealed class SqliteCommunityLevelTests() : CommunityLevelTests("sqlite");

public sealed class PostgresCommunityLevelTests() : CommunityLevelTests("postgres");

/// <summary>Community levels through the real service over each store, with a stand-in simulation that clears a level with three taps.</summary>
public abstract class CommunityLevelTests(string storeKind)
{
    /// <summary>
    /// Proofs must be 64 lowercase hex digits, and a and b are such digits, so these repeated
    /// letters pass the check while staying easy to tell apart.
    /// </summary>
    private static readonly string Ann = new('a', 64);
    private static readonly string Bob = new('b', 64);

    /// <summary>
    /// Three taps, the number the simulation here needs to clear a level; a run with one tap is
    /// refused below.
    /// </summary>
    private const string Clears = """[{"frame":10,"x":1},{"frame":20,"x":1},{"frame":30,"x":1}]""";

    /// <summary>
    /// Builds a level's text with its items at heights 5, 6, 7 and so on. The number is part of the
    /// text, so Level(1) and Level(2) are published as two levels, while Level(1) sent twice counts
    /// as one.
    /// </summary>
    internal static string Level(int number, int items = 1) =>
        "{\"LevelNumber\":" + number + ",\"NumberOfLifes\":3,\"topBackgroundColorHex\":\"2B2D6E\",\"bottomBackgroundColorHex\":\"12142E\",\"ListCollectableItemData\":["
        + string.Join(",", Enumerable.Range(0, items).Select(i => "{\"Position\":{\"x\":0,\"y\":" + (5 + i) + ",\"z\":0}}")) + "]}";

    /// <summary>
    /// The level and the run go in as raw JSON, so a test can pass something that is no level at
    /// all. Only the title is escaped; a name must already be fit for a JSON string. Whatever is
    /// passed as extra must end in a comma, because simulationVersion follows it directly. An empty
    /// proof means Ann's.
    /// </summary>
    internal static string Publish(string level, string title = "Windy climb", string name = "ann", string proof = "", string run = Clears, string extra = "") =>
        $$"""{"level":{{level}},"title":{{JsonSerializer.Serialize(title)}},"name":"{{name}}","proof":"{{(proof.Length == 0 ? Ann : proof)}}","run":{{run}},{{extra}}"simulationVersion":1}""";

    /// <summary>
    /// Each row spoils one thing in a request that is otherwise accepted, and its last value is a
    /// piece of the reason expected. The title of 41 letters is one over the limit of 40, and
    /// 300,000 letters in a colour exceed 262,144 bytes. The version row edits the finished body,
    /// since Publish writes version 1 itself.
    /// </summary>
    public static TheoryData<string, string, string> Refusals() => new()
    {
        { "a run that does not clear it", Publish(Level(1), run: """[{"frame":10,"x":1}]"""), "does not clear" },
        { "too many elements", Publish(Level(1, items: 2001)), "elements" },
        { "too many bytes", Publish("{\"LevelNumber\":1,\"topBackgroundColorHex\":\"" + new string('A', 300_000) + "\"}"), "larger than 262144 bytes" },
        { "no level", Publish("\"\""), "empty" },
        { "an empty title", Publish(Level(1), title: "   "), "title is empty" },
        { "a long title", Publish(Level(1), title: new string('x', 41)), "longer than 40" },
        { "a title with a symbol", Publish(Level(1), title: "Up ★"), "U+2605" },
        { "a title with a bar", Publish(Level(1), title: "a|b"), "'|'" },
        { "a title with a zero-width space", Publish(Level(1), title: "a\u200Bb"), "U+200B" },
        { "a title with a tab", Publish(Level(1), title: "a\tb"), "control" },
        { "a name the rules refuse", Publish(Level(1), name: "a|b"), "'|'" },
        { "another simulation", Publish(Level(1)).Replace("\"simulationVersion\":1", "\"simulationVersion\":2", StringComparison.Ordinal), "version" },
        { "a replaced level that is not there", Publish(Level(1), extra: "\"replaces\":\"0000000000\","), "replaces" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_level_is_refused_with_its_reason_and_nothing_is_kept(string what, string body, string reason)
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data);

        var answer = await board.PostAsync("levels", body);

        Assert.True(answer.Status == HttpStatusCode.UnprocessableEntity, $"{what}: {answer}");
        Assert.Contains(reason, answer.Body, StringComparison.Ordinal);
        // The listing must still be empty, which shows that the refusal left no level behind.
        Assert.Equal("[]", (await board.GetV1Async("levels")).Body);
    }

    [SkippableFact]
    public async Task A_cleared_level_is_kept_once_under_a_code_read_without_regard_to_case_and_its_run_counts_as_a_verified_run()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data);

        var first = await board.PostAsync("levels", Publish(Level(1), title: "  Café climb  "));
        // The same level text from another player with another title must answer the existing code
        // and leave title and author as they were; the tile below still names ann.
        var again = await board.PostAsync("levels", Publish(Level(1), title: "Another title", name: "bob", proof: Bob));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        var published = JsonDocument.Parse(first.Body).RootElement;
        var code = published.GetProperty("code").GetString()!;
        var identity = published.GetProperty("level").GetString()!;
        Assert.Equal(10, code.Length);
        // A code is the first ten characters of the full code derived from the level's identity,
        // so it can be worked out again from the identity alone.
        Assert.Equal(LevelCodes.FullCode(identity)[..10], code);
        Assert.Equal(code, JsonDocument.Parse(again.Body).RootElement.GetProperty("code").GetString());

        // Single proves that the second publish added no tile. The title has lost the spaces
        // around it, and the likes are compared with one added, so the 1 stands for no likes.
        var tile = Assert.Single(JsonDocument.Parse((await board.GetV1Async("levels")).Body).RootElement.EnumerateArray());
        Assert.Equal(("Café climb", "ann", 1), (tile.GetProperty("title").GetString(), tile.GetProperty("author").GetString(), tile.GetProperty("likes").GetInt32() + 1));
        // No worker measures difficulty in this setup, so the figure stays null rather than zero.
        Assert.Equal(JsonValueKind.Null, tile.GetProperty("difficulty").ValueKind);
        // The run sent with the level was entered as ann's own, so the level has a record before
        // anyone else plays it.
        Assert.Equal("ann", tile.GetProperty("record").GetProperty("name").GetString());

        // Typed in lower case, with O for 0 and a dash, the code still finds the level; its records by code too.
        var typed = code.ToLowerInvariant().Replace('0', 'o').Insert(5, "-");
        var text = await board.GetV1Async($"levels/{typed}");
        Assert.Equal(HttpStatusCode.OK, text.Status);
        Assert.StartsWith("{\"LevelNumber\":1,", text.Body, StringComparison.Ordinal);
        // Opened by its code alone, it is shown with its title and author as its tile is.
        var about = JsonDocument.Parse((await board.GetV1Async($"levels/{typed}/about")).Body).RootElement;
        Assert.Equal((code, identity, "Café climb", "ann"), (about.GetProperty("code").GetString(), about.GetProperty("level").GetString(), about.GetProperty("title").GetString(), about.GetProperty("author").GetString()));
        Assert.Equal(HttpStatusCode.NotFound, (await board.GetV1Async("levels/ZZZZZZZZZZ/about")).Status);
        var records = JsonDocument.Parse((await board.GetV1Async($"levels/{typed}/records")).Body).RootElement;
        Assert.Equal("ann", Assert.Single(records.EnumerateArray()).GetProperty("name").GetString());

        // The level's runs go to the runs API by identity, as a shipped level's do.
        var run = await board.PostAsync("runs", $$"""{"level":"{{identity}}","name":"cat","proof":"{{new string('c', 64)}}","run":[{"frame":1,"x":1},{"frame":2,"x":1},{"frame":3,"x":1}],"simulationVersion":1}""");
        Assert.Equal(HttpStatusCode.OK, run.Status);
        // The new run taps at frames 1, 2 and 3 where ann's tapped at 10, 20 and 30, and the
        // record on the tile passes to cat.
        Assert.Equal("cat", JsonDocument.Parse((await board.GetV1Async("levels")).Body).RootElement[0].GetProperty("record").GetProperty("name").GetString());
    }

    [SkippableFact]
    public async Task A_name_bound_to_another_player_and_a_banned_publisher_are_refused()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data);
        Assert.Equal(HttpStatusCode.OK, (await board.PostAsync("names", $$"""{"name":"Bob","proof":"{{Bob}}"}""")).Status);

        // The body carries Ann's proof while Bob is bound to another, and the lower-case spelling
        // shows that names are compared folded here too.
        var taken = await board.PostAsync("levels", Publish(Level(1), name: "bob"));
        // The ban is stored against the hash of the proof, not against a name, so it must hold for
        // whatever name that proof publishes under.
        await ((ICommunityStore)board.Server.Store).BanPublisherAsync(board.Board, ProofHash.Of(Ann), DateTime.UtcNow, CancellationToken.None);
        var banned = await board.PostAsync("levels", Publish(Level(2), name: "ann"));

        // Publishing reports a taken name with 422, where the names endpoint answers 409 for the
        // same reason.
        Assert.Equal((HttpStatusCode.UnprocessableEntity, "name taken"), (taken.Status, JsonDocument.Parse(taken.Body).RootElement.GetProperty("reason").GetString()));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, banned.Status);
        Assert.Contains("may not publish", banned.Body, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_code_held_by_another_level_is_lengthened_once_the_whole_identity_differs()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var store = await data.OpenAsync();
        var codes = await store.CreateBoardAsync(CancellationToken.None);
        // The store looks a board up by the digest of its code and returns null for an unknown
        // one; the value is the id that all later calls take.
        var board = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None))!.Value;
        var community = (ICommunityStore)store;
        // Two identities alike in their first 60 bits: their codes share their first 12 characters.
        var one = "sha256:" + "abcdef012345678" + new string('0', 49);
        // The 15 shared hex digits of 4 bits make 60 bits, which is 12 code characters of 5 bits;
        // 49 more digits fill each identity up to 64.
        var two = "sha256:" + "abcdef012345678" + new string('f', 49);

        var first = await community.PublishLevelAsync(New(board, one), CancellationToken.None);
        var second = await community.PublishLevelAsync(New(board, two), CancellationToken.None);
        var repeat = await community.PublishLevelAsync(New(board, two), CancellationToken.None);

        Assert.Equal(LevelCodes.FullCode(one)[..10], first.Level.Code);
        // The first holds only its ten characters, so eleven are free to the second.
        Assert.Equal(LevelCodes.FullCode(two)[..11], second.Level.Code);
        // Publishing the second identity again finds its own level, so Added is false and the id
        // is the same; the code must not grow by another character.
        Assert.Equal((true, true, false), (first.Added, second.Added, repeat.Added));
        Assert.Equal(second.Level.Id, repeat.Level.Id);
        // The first level's whole code is the start of this one, so the lookup has to match all
        // eleven characters to return the second level.
        Assert.Equal(two, (await community.FindLevelAsync(board, second.Level.Code, CancellationToken.None))!.Identity);
    }

    [SkippableFact]
    public async Task Listings_sort_by_new_popular_top_and_difficulty_page_by_key_and_find_word_prefixes_of_titles_and_authors()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var store = await data.OpenAsync();
        var codes = await store.CreateBoardAsync(CancellationToken.None);
        var board = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None))!.Value;
        var community = (ICommunityStore)store;
        var at = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        var ids = new List<long>();
        string[] titles = ["Windy climb", "Stormy tower", "Calm winds", "Night spire"];
        for (var i = 0; i < titles.Length; i++)
        {
            // The index in hex, padded to 64 digits, gives each level its own identity. The times
            // lie a minute apart to fix the order for New, and the last level has windmill as its
            // author so that a search can match an author.
            var level = New(board, "sha256:" + i.ToString("x", System.Globalization.CultureInfo.InvariantCulture).PadLeft(64, '0'), titles[i], i == 3 ? "windmill" : "ann", at.AddMinutes(i));
            ids.Add((await community.PublishLevelAsync(level, CancellationToken.None)).Level.Id);
        }
        // The figures are set so that each sort has a known answer: Stormy tower gets two plays
        // and Calm winds one, Calm winds a like and Windy climb a dislike, Night spire difficulty
        // 2.5 and Windy climb 7.0. The calls go to the store, so no verified clear is needed for
        // the ratings.
        await community.CountPlayAsync(ids[1], at, CancellationToken.None);
        await community.CountPlayAsync(ids[1], at, CancellationToken.None);
        await community.CountPlayAsync(ids[2], at, CancellationToken.None);
        await community.RateAsync(ids[2], ProofHash.Of(Ann), like: true, at, CancellationToken.None);
        await community.RateAsync(ids[0], ProofHash.Of(Ann), like: false, at, CancellationToken.None);
        await community.DifficultyMeasuredAsync(ids[3], 2.5, CancellationToken.None);
        await community.DifficultyMeasuredAsync(ids[0], 7.0, CancellationToken.None);

        // The after pair is the sort key and id of the last row already seen. The id belongs to it
        // because levels can share a key, as two with no plays do, and the key alone would not
        // mark a place among them.
        async Task<string[]> Titles(LevelSort sort, string q = "", int skip = 0, int take = 24, (double, long)? after = null) =>
            [.. (await community.ListLevelsAsync(board, new LevelQuery(sort, CommunityEndpoints.Words(q)!, skip, take, after), CancellationToken.None)).Select(l => l.Title)];

        Assert.Equal(["Night spire", "Calm winds", "Stormy tower", "Windy climb"], await Titles(LevelSort.New));
        // Only the first two are compared, since the other two levels have no plays and their
        // order is not what is tested; the Top asserts leave out the unrated middle for the same
        // reason.
        Assert.Equal(["Stormy tower", "Calm winds"], (await Titles(LevelSort.Popular))[..2]);
        Assert.Equal("Calm winds", (await Titles(LevelSort.Top))[0]);
        Assert.Equal("Windy climb", (await Titles(LevelSort.Top))[^1]);
        // Easier levels come first, and the two without a measured difficulty come after those
        // that have one.
        Assert.Equal(["Night spire", "Windy climb"], (await Titles(LevelSort.Difficulty))[..2]);
        Assert.Equal(["Calm winds", "Stormy tower"], await Titles(LevelSort.New, skip: 1, take: 2));
        var page = await community.ListLevelsAsync(board, new LevelQuery(LevelSort.New, [], 0, 2, null), CancellationToken.None);
        // The first page held Night spire and Calm winds, so carrying on after Calm winds must
        // give exactly the remaining two, with none repeated or skipped.
        Assert.Equal(["Stormy tower", "Windy climb"], await Titles(LevelSort.New, after: (page[^1].SortKey, page[^1].Id)));

        // "win" starts words of two titles and of one author; "WIND cl" only one title; "ind" starts no word.
        Assert.Equal(["Night spire", "Calm winds", "Windy climb"], await Titles(LevelSort.New, "win"));
        Assert.Equal(["Windy climb"], await Titles(LevelSort.New, "WIND cl"));
        Assert.Empty(await Titles(LevelSort.New, "ind"));
        // Quotes, stars, brackets and OR are operators in full-text query languages; here they
        // must neither raise an error nor widen the search.
        Assert.Empty(await Titles(LevelSort.New, "\"*) OR (x"));
    }

    [SkippableFact]
    public async Task A_like_counts_once_per_player_and_only_after_their_verified_clear()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data);
        var code = JsonDocument.Parse((await board.PostAsync("levels", Publish(Level(1)))).Body).RootElement.GetProperty("code").GetString()!;
        var identity = JsonDocument.Parse((await board.GetV1Async("levels")).Body).RootElement[0].GetProperty("level").GetString()!;

        // Bob has not cleared the level yet, so his like is refused; the run sent next is what
        // makes the same request count.
        var before = await board.PostAsync($"levels/{code}/likes", $$"""{"proof":"{{Bob}}","like":true}""");
        await board.PostAsync("runs", $$"""{"level":"{{identity}}","name":"bob","proof":"{{Bob}}","run":[{"frame":1,"x":1},{"frame":2,"x":1},{"frame":3,"x":1}],"simulationVersion":1}""");
        var liked = await board.PostAsync($"levels/{code}/likes", $$"""{"proof":"{{Bob}}","like":true}""");
        var twice = await board.PostAsync($"levels/{code}/likes", $$"""{"proof":"{{Bob}}","like":true}""");
        // A rating already given cannot be turned round: the dislike is answered with 422, and the
        // later answer for ann still shows no dislikes.
        var changed = await board.PostAsync($"levels/{code}/likes", $$"""{"proof":"{{Bob}}","like":false}""");
        // Ann sends no further run, because the one she published with is already her verified
        // clear.
        var own = await board.PostAsync($"levels/{code}/likes", $$"""{"proof":"{{Ann}}","like":true}""");

        Assert.Equal(HttpStatusCode.UnprocessableEntity, before.Status);
        Assert.Equal("""{"counted":true,"likes":1,"dislikes":0}""", liked.Body);
        Assert.Equal("""{"counted":false,"likes":1,"dislikes":0}""", twice.Body);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, changed.Status);
        Assert.Equal("""{"counted":true,"likes":2,"dislikes":0}""", own.Body);

        Assert.Equal(HttpStatusCode.OK, (await board.PostAsync($"levels/{code}/plays", $$"""{"proof":"{{Bob}}"}""")).Status);
        Assert.Equal(HttpStatusCode.OK, (await board.PostAsync($"levels/{code}/reports", $$"""{"proof":"{{Bob}}","reason":"rude title"}""")).Status);
        var tile = JsonDocument.Parse((await board.GetV1Async("levels")).Body).RootElement[0];
        // Two verified clears (the author's and bob's) over one play reported: the rate stops at 1.
        Assert.Equal((1, 1.0), (tile.GetProperty("plays").GetInt32(), tile.GetProperty("clearRate").GetDouble()));
        Assert.Equal("rude title", Assert.Single(await ((ICommunityStore)board.Server.Store).ListReportsAsync(board.Board, 10, CancellationToken.None)).Reason);
    }

    [SkippableFact]
    public async Task Only_its_author_unlists_a_level_and_a_new_version_replaces_it_in_the_listing()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var board = await StartAsync(data);
        var code = JsonDocument.Parse((await board.PostAsync("levels", Publish(Level(1)))).Body).RootElement.GetProperty("code").GetString()!;

        // The old level is named by its code, and the comma at the end is needed because Publish
        // puts this text in front of simulationVersion.
        var newer = await board.PostAsync("levels", Publish(Level(2), title: "Windy climb 2", extra: $"\"replaces\":\"{code}\","));
        Assert.Equal(HttpStatusCode.OK, newer.Status);
        var titles = JsonDocument.Parse((await board.GetV1Async("levels")).Body).RootElement.EnumerateArray().Select(t => t.GetProperty("title").GetString()!).ToArray();
        Assert.Equal(["Windy climb 2"], titles);
        var newCode = JsonDocument.Parse(newer.Body).RootElement.GetProperty("code").GetString()!;

        // The proof travels in the query of the DELETE. Bob's goes first, while the level is still
        // listed, so his refusal cannot come from its being gone already.
        var stranger = await board.SendAsync(new HttpRequestMessage(HttpMethod.Delete, $"/v1/boards/{board.Codes.Public}/levels/{newCode}?proof={Bob}"));
        var author = await board.SendAsync(new HttpRequestMessage(HttpMethod.Delete, $"/v1/boards/{board.Codes.Public}/levels/{newCode}?proof={Ann}"));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, stranger.Status);
        Assert.Equal(HttpStatusCode.OK, author.Status);
        Assert.Equal("[]", (await board.GetV1Async("levels")).Body);
        // Unlisting takes a level out of the listing only; whoever has its code can still open it.
        Assert.Equal(HttpStatusCode.OK, (await board.GetV1Async($"levels/{newCode}")).Status);
    }

    [SkippableFact]
    public async Task The_daily_level_is_the_same_from_two_stores_for_one_date_and_404_for_tomorrow()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var other = await TestStore.CreateAsync(storeKind);
        await using var one = await StartAsync(data);
        await using var two = await StartAsync(other);
        // The date comes from the first instance's clock, not the machine's, and the same date is
        // put to both instances.
        var today = one.Clock.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        var first = await one.GetV1Async($"daily/{today}");
        var again = await one.GetV1Async($"daily/{today}");
        var elsewhere = await two.GetV1Async($"daily/{today}");
        var tomorrow = await one.GetV1Async($"daily/{one.Clock.UtcNow.AddDays(1):yyyy-MM-dd}");

        Assert.True(first.Status == HttpStatusCode.OK, first + string.Join("\n", one.Log));
        var level = JsonDocument.Parse(first.Body).RootElement.GetProperty("level").GetString();
        // The two stores share nothing, so equal levels show that the choice depends on the date
        // and not on what a store holds.
        Assert.Equal(level, JsonDocument.Parse(elsewhere.Body).RootElement.GetProperty("level").GetString());
        Assert.Equal(first.Body, again.Body);
        Assert.Equal(HttpStatusCode.NotFound, tomorrow.Status);
        // Two requests for today leave one row, so the second was answered from what the first
        // stored, and the refused request for tomorrow stored nothing.
        Assert.Equal(1, await data.ScalarAsync("SELECT count(*) FROM community_dailies"));
        // Its proof is its first record, by its identity; it is played by code and never listed.
        var records = JsonDocument.Parse((await one.GetV1Async($"levels/{level}/records")).Body).RootElement;
        Assert.Equal(DailyLevels.ProofName, Assert.Single(records.EnumerateArray()).GetProperty("name").GetString());
        Assert.Equal("[]", (await one.GetV1Async("levels")).Body);
    }

    [SkippableFact]
    public async Task Publishes_are_limited_per_proof_in_their_own_window_apart_from_the_runs_quota()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        // One run but two publishes per proof are allowed, so publishes charged to the runs' quota
        // would show as a wrong status. A limit of 0 means no limit, which keeps addresses out of
        // the count. Shared is set for both quotas, and the clock below is put where their windows
        // start together, so that their counts would meet if they were not kept apart.
        await using var board = await TestBoard.StartAsync(data, configure: options => options with
        {
            Verifier = new FakeVerifier(),
            Quotas = new RunQuotaOptions { PerProof = 1, PerAddress = 0, Shared = true },
            PublishQuotas = new RunQuotaOptions { PerProof = 2, PerAddress = 0, Window = TimeSpan.FromHours(1), Shared = true },
            Difficulty = new DifficultyOptions { Workers = 0 },
        });

        // On the hour, the minute's window of runs and the hour's of publishes start at the same second.
        board.Clock.UtcNow = new DateTime(2026, 3, 14, 15, 0, 0, DateTimeKind.Utc);
        var answers = new List<HttpStatusCode>();
        for (var i = 1; i <= 3; i++)
        {
            answers.Add((await board.PostAsync("levels", Publish(Level(i)))).Status);
        }
        var identity = JsonDocument.Parse((await board.GetV1Async("levels")).Body).RootElement[0].GetProperty("level").GetString()!;
        // Ann's two accepted publishes must not have used up her single run, so this one still
        // gets 200.
        var run = await board.PostAsync("runs", $$"""{"level":"{{identity}}","name":"ann","proof":"{{Ann}}","run":[{"frame":1,"x":1},{"frame":2,"x":1},{"frame":3,"x":1}],"simulationVersion":1}""");
        // A full hour later a new publish window has begun, and the level refused with 429 before
        // is now accepted.
        board.Clock.UtcNow = board.Clock.UtcNow.AddHours(1);
        var nextHour = await board.PostAsync("levels", Publish(Level(3)));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers);
        Assert.Equal(HttpStatusCode.OK, run.Status);
        Assert.Equal(HttpStatusCode.OK, nextHour.Status);
    }

    [SkippableFact]
    public async Task The_difficulty_queue_hands_each_level_to_one_worker_takes_back_a_stale_claim_and_shows_the_figure_once_kept()
    {
        await using var data = await TestStore.CreateAsync(storeKind);
        await using var store = await data.OpenAsync();
        var codes = await store.CreateBoardAsync(CancellationToken.None);
        var board = (await store.FindReadableBoardAsync(BoardCodes.Digest(codes.Public), CancellationToken.None))!.Value;
        var community = (ICommunityStore)store;
        var level = (await community.PublishLevelAsync(New(board, "sha256:" + new string('e', 64)), CancellationToken.None)).Level;
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

        // The first time is when the claim is made; a claim older than the second time counts as
        // abandoned. This call claims the level at 12:00.
        var taken = await community.TakeDifficultyJobAsync(now, now.AddMinutes(-4), CancellationToken.None);
        // At 12:01 the limit is 11:57, and the claim of 12:00 is newer, so there is nothing to
        // hand out.
        var meanwhile = await community.TakeDifficultyJobAsync(now.AddMinutes(1), now.AddMinutes(-3), CancellationToken.None);
        // At 12:05 the limit is 12:01. The claim of 12:00 is now older than that, so the same
        // level is handed out again.
        var afterItsInstanceStopped = await community.TakeDifficultyJobAsync(now.AddMinutes(5), now.AddMinutes(1), CancellationToken.None);
        await community.DifficultyMeasuredAsync(level.Id, 3.25, CancellationToken.None);
        // At 13:00 the limit is 12:50, which the claim of 12:05 has passed, yet the level stays
        // out of the queue because its difficulty has been kept.
        var done = await community.TakeDifficultyJobAsync(now.AddHours(1), now.AddMinutes(50), CancellationToken.None);

        Assert.Equal((level.Id, level.Id), (taken!.Id, afterItsInstanceStopped!.Id));
        Assert.Null(meanwhile);
        Assert.Null(done);
        Assert.Equal(3.25, (await community.FindLevelAsync(board, level.Code, CancellationToken.None))!.Difficulty);
    }

    /// <summary>
    /// Builds a level for direct calls to the store. The identity is whatever the test passes and
    /// is not worked out from the text, which is Level(1) for all; that is how tests get identities
    /// that collide or differ at will.
    /// </summary>
    private static NewCommunityLevel New(long board, string identity, string title = "Windy climb", string author = "ann", DateTime? at = null) =>
        new(board, identity, LevelCodes.FullCode(identity), Level(1), title, author, ProofHash.Of(Ann), null, null,
            at ?? new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc), Clears, 40);

    /// <summary>
    /// Quotas of 0 set no limit, so tests may send as many requests as they like, and with no
    /// workers the difficulty stays unmeasured unless a test sets it.
    /// </summary>
    private static Task<TestBoard> StartAsync(TestStore data) =>
        TestBoard.StartAsync(data, configure: options => options with
        {
            Verifier = new FakeVerifier(),
            Quotas = new RunQuotaOptions { PerProof = 0, PerAddress = 0 },
            Difficulty = new DifficultyOptions { Workers = 0 },
        });
}
