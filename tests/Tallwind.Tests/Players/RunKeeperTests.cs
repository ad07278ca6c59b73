/*
 * Each test builds a KeeperGame, hands clears to its RunKeeper, steps frames with Seconds and then
 * reads the store and the posts noted by the fake board. Keep writes the best run and the waiting
 * list at once, while posting happens as frames pass, so a test that does not step sees the list
 * before the board has touched it. The board field is shared by the keeper and the RunPosts
 * helper. A test sets its answers before stepping, because the board answers at once.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tallwind.Platform;
using Tallwind.Tests.Leaderboard;
using Tallwind.Tests.Store;
using Tarnix;

namespace Tallwind.Tests.Players;

/// <summary>
/// The keeper of cleared runs on the services hub: the best per level, the runs waiting for the board and what
/// each of the board's answers does to them, over a fake board that answers at once.
/// </summary>
public sealed class RunKeeperTests
{
    private static readonly string LevelA = "sha256:" + new string('a', 64);
    private static readonly string LevelB = "sha256:" + new string('b', 64);

    private readonly FakeBoard board = new() { SpeaksV1 = true };

    /// <summary>
    /// The second tap lies ten frames before the end, so a posted or stored run can be told by it:
    /// 900 frames gives 890. The x of the first tap tells apart clears with equal frames.
    /// </summary>
    private static RunClear Clear(string level, int frames, float x = 1f) =>
        new(1, level, new Run(level, SimulationVersion.Current, RunSetup.Default, [RunInput.Tap(3, x), RunInput.Tap(frames - 10, -x)]), frames);

    private static HttpAnswer Accepted(int frames, int best, int rank) =>
        new(true, 200, $"{{\"accepted\":true,\"frames\":{frames},\"best\":{best},\"rank\":{rank}}}", "");

    /// <summary>
    /// Failed makes the unsuccessful answer with its status, and the body is added as the refusal,
    /// where the reason of a 409 is found.
    /// </summary>
    private static HttpAnswer Refused(int status, string body) => HttpAnswer.Failed("refused", status) with { refusal = body };

    private List<(string address, string body)> RunPosts => [.. board.JsonPosts.Where(p => p.address.EndsWith("/runs", StringComparison.Ordinal))];

    [Fact]
    public void The_best_of_a_level_is_the_clear_with_the_fewest_frames()
    {
        var game = new KeeperGame(board);

        game.Keeper.Keep(Clear(LevelA, 900, x: 1f));
        game.Keeper.Keep(Clear(LevelA, 700, x: 2f));
        game.Keeper.Keep(Clear(LevelA, 800, x: 3f));
        // Equals the best of 700 frames but comes later; the x of 2 expected below shows that a
        // tie leaves the earlier run in place.
        game.Keeper.Keep(Clear(LevelA, 700, x: 4f));
        game.Keeper.Keep(Clear(LevelB, 1200));

        Assert.True(RunKeeper.TryBest(game.Store, LevelA, out var frames, out var run));
        Assert.Equal((700, 2f), (frames, run.inputs[0].x));
        Assert.True(RunKeeper.TryBest(game.Store, LevelB, out frames, out _));
        Assert.Equal(1200, frames);
        // Every clear waits for the board, also those that did not become the best. No frame has
        // been stepped, so none has been posted yet.
        Assert.Equal(5, RunKeeper.WaitingCount(game.Store));
        var best = JsonNode.Parse(game.Store.GetString(PlayerStoreKey.BEST_RUN + LevelA))!;
        Assert.Equal(LevelA, (string)best["run"]!["level"]!);
    }

    [Fact]
    public void At_most_200_runs_wait_and_the_oldest_goes_first()
    {
        var game = new KeeperGame(board);

        // Five more than the limit, with 1000 to 1204 frames. The first five are dropped, so the
        // list starts with the run of 1005 frames, whose second tap is at 995.
        for (var i = 0; i < 205; i++)
        {
            game.Keeper.Keep(Clear(LevelA, 1000 + i));
        }

        var waiting = JsonNode.Parse(game.Store.GetString(PlayerStoreKey.RUNS_WAITING))!.AsArray();
        Assert.Equal(200, waiting.Count);
        Assert.Equal(1005 - 10, (int)waiting[0]!["run"]!["inputs"]![1]!["frame"]!);
        Assert.Equal(1204 - 10, (int)waiting[199]!["run"]!["inputs"]![1]!["frame"]!);
        // A waiting run is stored together with the public code of the board it is meant for.
        Assert.Equal(FakeBoard.PublicCode, (string)waiting[0]!["board"]!);
    }

    [Fact]
    public void Nothing_is_posted_while_no_name_is_set_and_everything_once_one_is()
    {
        var game = new KeeperGame(board, name: "");
        game.Keeper.Keep(Clear(LevelA, 900));
        game.Keeper.Keep(Clear(LevelB, 950));

        // Far longer than the first post needs once a name is set. Without one not even the
        // opening question to the board is asked.
        game.Seconds(10);
        Assert.Empty(board.Requests);

        game.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Ann");
        game.Seconds(3);

        Assert.Equal(2, RunPosts.Count);
        Assert.Equal(0, RunKeeper.WaitingCount(game.Store));
    }

    [Fact]
    public void A_post_carries_the_level_the_name_the_board_s_proof_the_run_and_the_versions()
    {
        var game = new KeeperGame(board);
        var clear = Clear(LevelA, 900);
        game.Keeper.Keep(clear);

        game.Seconds(2);

        var (address, body) = Assert.Single(RunPosts);
        Assert.Equal(FakeBoard.V1Board + "/runs", address);
        var json = JsonNode.Parse(body)!;
        Assert.Equal(LevelA, (string)json["level"]!);
        Assert.Equal("Ann", (string)json["name"]!);
        Assert.Equal(PlayerToken.Proof(game.Store, FakeBoard.PublicCode), (string)json["proof"]!);
        Assert.Equal(RunJson.Write(clear.run), json["run"]!.ToJsonString());
        Assert.Equal(SimulationVersion.Current, (int)json["simulationVersion"]!);
        Assert.Equal(GameVersion.Text, (string)json["gameVersion"]!);
        // The body carries the proof made from the token, and the token itself must not travel
        // with it.
        Assert.DoesNotContain(game.Store.GetString(PlayerStoreKey.PLAYER_TOKEN), body, StringComparison.Ordinal);
        // The board's own address is asked before anything is posted, which is how the keeper
        // learns whether the newer API is there.
        Assert.Equal(FakeBoard.V1Board, board.Requests[0]);
    }

    /// <summary>What the board answers the first post, whether the run still waits after it, and after how many seconds (0: never) the keeper posts it again.</summary>
    public static TheoryData<string, Func<HttpAnswer>, bool, double> Answers => new()
    {
        { "200 ends the wait", () => Accepted(900, 880, 3), false, 0 },
        { "422 ends the wait", () => Refused(422, "{\"accepted\":false,\"reason\":\"the attempt ended without finishing\"}"), false, 0 },
        { "409 version keeps it and leaves the board alone", () => Refused(409, "{\"reason\":\"version\"}"), true, 0 },
        { "409 name taken keeps it until the name changes", () => Refused(409, "{\"reason\":\"name taken\"}"), true, 0 },
        { "429 waits the board's Retry-After", () => Refused(429, "") with { retryAfter = TimeSpan.FromSeconds(20) }, true, 20 },
        { "429 without Retry-After waits 30 s", () => Refused(429, ""), true, 30 },
        { "a network failure tries again after 5 s", () => HttpAnswer.Failed("The request failed (ConnectionError)"), true, 5 },
        { "a failing board tries again after 5 s", () => Refused(503, ""), true, 5 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_of_the_board_does_what_it_says(string what, Func<HttpAnswer> first, bool waits, double againAfter)
    {
        var answers = new Queue<HttpAnswer>([first()]);
        // Only the first post gets the answer under test. Any later one is accepted, so a retry
        // also ends the wait.
        board.AnswerPost = (_, _) => answers.Count > 0 ? answers.Dequeue() : Accepted(900, 900, 1);
        var game = new KeeperGame(board);
        game.Keeper.Keep(Clear(LevelA, 900));

        game.Seconds(1.5);
        Assert.Single(RunPosts);
        Assert.True(waits == (RunKeeper.WaitingCount(game.Store) == 1), what);
        Assert.True(RunKeeper.TryBest(game.Store, LevelA, out _, out _), "the run stays the level's best");

        if (againAfter > 0)
        {
            // Checked on both sides of the retry. For a wait of 5 s there is still one post 6 s
            // after the clear, and the second has come by 7.5 s.
            game.Seconds(againAfter - 0.5);
            Assert.Single(RunPosts);
            game.Seconds(1.5);
            Assert.Equal(2, RunPosts.Count);
            Assert.Equal(0, RunKeeper.WaitingCount(game.Store));
        }
        else
        {
            // Twice the longest pause between retries, five minutes, so a run still unposted by
            // now has been stopped and not merely delayed.
            game.Seconds(600);
            Assert.Single(RunPosts);
        }
    }

    [Fact]
    public void Failures_in_a_row_wait_twice_as_long_each_time_up_to_five_minutes()
    {
        board.AnswerPost = (_, _) => HttpAnswer.Failed("The request failed (ConnectionError)");
        var game = new KeeperGame(board);
        game.Keeper.Keep(Clear(LevelA, 900));
        var postedAt = new List<int>();

        // Stepping one second at a time gives each post a time in whole seconds. The eight waits
        // checked add up to 915 s, which leaves room within 1300.
        for (var second = 0; second < 1300; second++)
        {
            var before = RunPosts.Count;
            game.Seconds(1);
            if (RunPosts.Count > before)
            {
                postedAt.Add(second);
            }
        }

        // Each post is paired with the next, so the differences are the waits. After 160 a
        // doubling would give 320, which the limit cuts to 300.
        var waits = postedAt.Zip(postedAt.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal([5, 10, 20, 40, 80, 160, 300, 300], waits[..8]);
    }

    [Fact]
    public void An_accepted_run_keeps_the_board_s_answer_and_its_record_of_the_level()
    {
        board.AnswerPost = (_, _) => Accepted(900, 880, 3);
        // The level's record comes from a separate GET after the accepted post; any other address
        // gets a 404.
        board.AnswerGet = address => address == FakeBoard.V1Board + "/levels/" + LevelA + "/records?take=1"
            ? new HttpAnswer(true, 200, "[{\"rank\":1,\"name\":\"Zed\",\"frames\":610,\"livesLost\":0,\"powerUps\":[],\"revived\":false,\"simulationVersion\":1,\"at\":\"2026-12-25T10:00:00Z\"}]", "")
            : HttpAnswer.Failed("Not Found", 404);
        var game = new KeeperGame(board);
        game.Keeper.Keep(Clear(LevelA, 900));

        game.Seconds(2);

        // The 880 is the board's own best from its answer, not the 900 frames of the run just
        // posted.
        Assert.Equal("{\"best\":880,\"rank\":3}", game.Store.GetString(PlayerStoreKey.BOARD_PLACE + LevelA));
        Assert.True(RunKeeper.TryBoardBest(game.Store, LevelA, out var name, out var frames));
        Assert.Equal(("Zed", 610), (name, frames));
    }

    [Fact]
    public void An_accepted_clear_outside_the_ranking_keeps_its_best_without_a_rank()
    {
        // A null rank is a valid answer: it is stored as null, and the run stops waiting like any
        // other accepted one.
        board.AnswerPost = (_, _) => new HttpAnswer(true, 200, "{\"accepted\":true,\"frames\":900,\"best\":900,\"rank\":null}", "");
        var game = new KeeperGame(board);
        game.Keeper.Keep(Clear(LevelA, 900));

        game.Seconds(2);

        Assert.Equal("{\"best\":900,\"rank\":null}", game.Store.GetString(PlayerStoreKey.BOARD_PLACE + LevelA));
        Assert.Equal(0, RunKeeper.WaitingCount(game.Store));
    }

    [Fact]
    public void A_board_without_the_newer_API_is_left_alone_and_its_runs_wait()
    {
        board.SpeaksV1 = false;
        var game = new KeeperGame(board);
        game.Keeper.Keep(Clear(LevelA, 900));

        game.Seconds(600);

        // A single request in ten minutes: the keeper asks once, gets no newer API and does not
        // ask again, yet the run is kept.
        Assert.Equal([FakeBoard.V1Board], board.Requests);
        Assert.Equal(1, RunKeeper.WaitingCount(game.Store));
    }

    [Fact]
    public void A_taken_name_holds_the_runs_until_the_player_has_another()
    {
        // The answer depends on the name in the body, so the test can tell which name each post
        // carried.
        board.AnswerPost = (_, body) => (string)JsonNode.Parse(body)!["name"]! == "Ann" ? Refused(409, "{\"reason\":\"name taken\"}") : Accepted(900, 900, 1);
        var game = new KeeperGame(board);
        game.Keeper.Keep(Clear(LevelA, 900));
        game.Seconds(60);
        Assert.Single(RunPosts);

        // The run was kept while the name was Ann and is accepted once it is Bea, so the name is
        // read when posting and not stored with the run. The change of name alone sets the posting
        // going again.
        game.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Bea");
        game.Seconds(2);

        Assert.Equal(2, RunPosts.Count);
        Assert.Equal(0, RunKeeper.WaitingCount(game.Store));
    }

    [Fact]
    public void Runs_are_posted_one_at_a_time_in_the_order_they_were_kept()
    {
        var game = new KeeperGame(board);
        for (var i = 0; i < 3; i++)
        {
            game.Keeper.Keep(Clear(LevelA, 900 + i));
        }

        game.Seconds(2);

        // These are the second taps of the runs of 900, 901 and 902 frames, in the order they were
        // kept.
        Assert.Equal([890, 891, 892], RunPosts.Select(p => (int)JsonNode.Parse(p.body)!["run"]!["inputs"]![1]!["frame"]!));
    }

    [Fact]
    public void A_game_killed_right_after_a_clear_keeps_the_best_and_the_waiting_run()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        var game = new KeeperGame(new FakeBoard(), store: store, name: "");

        game.Keeper.Keep(Clear(LevelA, 900));
        // A second view of the same folder does not see the clear yet: what Keep writes reaches
        // the disk only with the end of the frame, which the step below brings.
        using (var before = folder.Open())
        {
            Assert.False(before.HasKey(PlayerStoreKey.RUNS_WAITING));
        }
        game.Host.Step(1);

        // The first store is never closed or saved: the process that held it is gone.
        using var reopened = folder.Open();
        Assert.True(RunKeeper.TryBest(reopened, LevelA, out var frames, out _));
        Assert.Equal(900, frames);
        Assert.Equal(1, RunKeeper.WaitingCount(reopened));
    }

    [Fact]
    public void Nothing_is_posted_while_a_trial_plays_on_a_copy_of_the_store()
    {
        var store = new DivertibleKeyValueStore(new MemoryKeyValueStore());
        var game = new KeeperGame(board, store: store);
        game.Keeper.Keep(Clear(LevelA, 900));

        // Diverted before any frame is stepped, so the run is still unposted when the trial
        // begins. It must wait until the diversion ends and then go out without another Keep.
        store.Divert();
        game.Seconds(10);
        Assert.Empty(RunPosts);

        store.EndDiversion();
        game.Seconds(2);
        Assert.Single(RunPosts);
        Assert.Equal(0, RunKeeper.WaitingCount(store));
    }

    [Fact]
    public void A_clear_without_a_level_identity_is_not_kept()
    {
        var game = new KeeperGame(board);

        // An empty identity would leave the board no level to file the run under; the keeper drops
        // it and says so in the log.
        game.Keeper.Keep(Clear("", 900));

        Assert.Equal(0, RunKeeper.WaitingCount(game.Store));
        Assert.Contains(game.Host.Log.Lines, l => l.Contains("no level identity", StringComparison.Ordinal));
    }

    /// <summary>A world holding only the services hub, with a board and a name set.</summary>
    private sealed class KeeperGame
    {
        public KeeperGame(FakeBoard board, IKeyValueStore? store = null, string name = "Ann")
        {
            var services = new ServiceSeams { Http = board, Board = board.Board };
            Store = store ?? new MemoryKeyValueStore();
            Host = new HeadlessHost(store: Store, services: services);
            // An empty name leaves the key unset, which is the state of a player who has not
            // chosen one.
            if (name.Length > 0)
            {
                Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, name);
            }
            Host.Engine.Scenes.Register("Hub", e => ServicesContent.BuildHub(e));
            Host.Engine.Scenes.LoadScene("Hub");
            // Lets the loaded hub scene come up, since the services manager can be looked up only
            // once it is registered for this engine.
            Host.Step(1);
            Keeper = ServicesManager.RegisteredFor(Host.Engine)!.gameObject.GetComponent<RunKeeper>()!;
        }

        public HeadlessHost Host { get; }

        public IKeyValueStore Store { get; }

        public RunKeeper Keeper { get; }

        /// <summary>
        /// The host is stepped at 60 frames a second, so 1.5 s is 90 frames.
        /// </summary>
        public void Seconds(double seconds) => Host.Step((int)Math.Round(seconds * 60));
    }
}
