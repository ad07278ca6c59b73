/*
 * Drives LeaderboardManager against FakeBoard, which stands in for the web and notes each address
 * asked for. A test sets up the store or the board, calls the client, then steps the headless host
 * so that answers reach the callbacks, and only then asserts. The parsing, ordering and escaping
 * rules are tested directly, without the host.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Leaderboard;

/// <summary>The leaderboard client on the services hub: its requests, how it reads the board, the name check and its failures.</summary>
public class LeaderboardClientTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no store, log or record carries over from
    /// one to the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly FakeBoard board = new();
    private readonly LeaderboardManager client;

    public LeaderboardClientTests()
    {
        // The fake plays two parts: it answers the requests, and its Board gives the address and
        // codes the client builds them from.
        host.Engine.Services.Http = board;
        host.Engine.Services.Board = board.Board;
        client = ServicesContent.BuildHub(host.Engine).LeaderboardManager;
    }

    /// <summary>
    /// Empty lines are skipped, fields after the second are ignored and an empty name is allowed.
    /// Equal levels keep the order of the answer: a, b and d all have 1 and stay in that order
    /// behind c.
    /// </summary>
    [Theory]
    [InlineData("bob|12|0|\nann|30|0|\n\n", "ann 30, bob 12")]
    [InlineData("", "")]
    [InlineData("\n\n", "")]
    [InlineData("ann| 7 |extra|fields\n", "ann 7")]
    [InlineData("x|5\r\ny|6\r\n", "y 6, x 5")]
    [InlineData("low|-3\nhigh|+4", "high 4, low -3")]
    [InlineData("a|1\nb|1\nc|2\nd|1", "c 2, a 1, b 1, d 1")]
    [InlineData("|3", " 3")]
    public void A_board_answer_is_read_highest_level_first(string answer, string expected)
    {
        var records = LeaderboardManager.ConvertData(answer);

        Assert.NotNull(records);
        Assert.Equal(expected, string.Join(", ", records.Select(r => $"{r.Name} {r.Level}")));
    }

    /// <summary>
    /// The read is all or nothing: ann's good line does not save an answer whose next line lacks a
    /// level. A line holding one space is not empty and spoils it too, as does 99999999999, which
    /// is beyond an int.
    /// </summary>
    [Theory]
    [InlineData("bob")]
    [InlineData("bob|")]
    [InlineData("bob|twelve")]
    [InlineData("ann|30\nbob\n")]
    [InlineData("ann|1.5")]
    [InlineData("ann|99999999999")]
    [InlineData("ann|30\n \n")]
    public void One_line_without_a_name_and_a_whole_number_spoils_the_whole_read(string answer)
    {
        Assert.Null(LeaderboardManager.ConvertData(answer));
    }

    /// <summary>
    /// The sign is the reverse of a usual comparison: 3 against 5 gives 1, which sorts the 5 first.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 1)]
    [InlineData(5, 3, -1)]
    [InlineData(4, 4, 0)]
    public void The_comparer_puts_the_higher_level_first(int x, int y, int expected)
    {
        var a = new PlayerLeaderboardData();
        a.SetLevel(x);
        var b = new PlayerLeaderboardData();
        b.SetLevel(y);

        Assert.Equal(expected, PlayerLeaderboardDataComparer.Instance.Compare(a, b));
    }

    /// <summary>
    /// A space becomes +, so a real plus must become %2b to stay distinct. Other characters go by
    /// their UTF-8 bytes in lower-case hex: ë is the two bytes c3 and ab, hence %c3%ab.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("J.R._x-y~z", "J.R._x-y~z")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("Zoë", "Zo%c3%ab")]
    [InlineData("a\tb\u007f", "a%09b%7f")]
    [InlineData("()*", "()*")]
    public void A_name_is_escaped_byte_by_byte_for_the_request_path(string name, string escaped)
    {
        Assert.Equal(escaped, UrlEscaping.Escape(name));
    }

    [Fact]
    public void Each_request_goes_to_its_address_on_the_board()
    {
        host.Engine.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Ann Lee");
        host.Engine.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 7);
        var connected = new List<bool>();

        client.CheckConnectedInternet(connected.Add);
        client.SetPlayerLeaderboardData();
        client.GetPlayerLeaderboardData(_ => { });
        // The callback for the connection check has run only after stepping; the requests are
        // expected in the order of the calls.
        host.Step(2);

        Assert.Equal(
            [
                "http://board.test/lb/",
                "http://board.test/lb/Priv_ate-Code0123456789abcdefghijklmnopqrstu/add-pipe/Ann+Lee/7",
                "http://board.test/lb/0123456789abcdef01234567/pipe",
            ],
            board.Requests);
        Assert.Equal([true], connected);
        Assert.Equal("http://board.test/lb/Priv_ate-Code0123456789abcdefghijklmnopqrstu", client.SetLeaderboardDataUrl);
        Assert.Equal("http://board.test/lb/0123456789abcdef01234567", client.GetLeaderboardDataUrl);
    }

    [Fact]
    public void A_board_that_comes_up_after_the_hub_is_used_from_then_on()
    {
        var late = new HeadlessHost();
        late.Engine.Services.Http = board;
        var lateClient = ServicesContent.BuildHub(late.Engine).LeaderboardManager;
        var connected = new List<bool>();
        lateClient.CheckConnectedInternet(connected.Add);
        late.Step(2);

        // The hub is already built here, so the client must look the board up at each call; a copy
        // taken at construction would keep answering false.
        late.Engine.Services.Board = board.Board;
        lateClient.CheckConnectedInternet(connected.Add);
        late.Step(2);

        Assert.Equal([false, true], connected);
        Assert.Equal("http://board.test/lb/", board.Requests[^1]);
    }

    [Fact]
    public void Without_a_stored_level_the_record_is_posted_with_level_zero()
    {
        host.Engine.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "ann");

        client.SetPlayerLeaderboardData();
        host.Step(1);

        Assert.Equal([("ann", 0)], board.Posts);
    }

    [Theory]
    [InlineData("offline", "Error downloading: The request failed (ConnectionError)")]
    [InlineData("unknown board", "Error downloading: Not Found")]
    [InlineData("bad answer", "Error downloading: line 2 of the board's answer is not a name and a level")]
    public void A_failed_or_unreadable_read_logs_one_line_and_never_calls_back(string fault, string line)
    {
        switch (fault)
        {
            case "offline":
                board.Offline = true;
                break;
            case "unknown board":
                // With another public code the address matches none the fake knows, so it answers
                // 404.
                client.leaderboardPublicCode = "ffffffffffffffffffffffff";
                break;
            default:
                board.PipeText = "ann|3\nbob\n";
                break;
        }
        var calls = 0;
        var checks = 0;

        client.GetPlayerLeaderboardData(_ => calls++);
        client.CheckUsernameExists("ann", _ => checks++);
        host.Step(3);

        Assert.Equal(0, calls);
        Assert.Equal(0, checks);
        // Two lines are expected because the name check reads the board too. Its callback stays
        // silent, so a failed read cannot pass for a free name.
        Assert.Equal([line, line], host.Log.Lines.Where(l => l.StartsWith("Error downloading", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The match is on the whole name and its case: with Bob and ann on the board, bob, an and "Bob
    /// " with a trailing space are all free.
    /// </summary>
    [Theory]
    [InlineData("Bob", true)]
    [InlineData("bob", false)]
    [InlineData("ann", true)]
    [InlineData("Ann", false)]
    [InlineData("an", false)]
    [InlineData("Bob ", false)]
    public void A_name_is_taken_only_by_a_record_of_exactly_that_name(string name, bool taken)
    {
        board.Add("Bob", 9);
        board.Add("ann", 3);
        var answers = new List<bool>();

        client.CheckUsernameExists(name, answers.Add);
        host.Step(2);

        Assert.Equal([taken], answers);
    }

    [Fact]
    public void Reads_in_flight_are_counted_until_each_is_answered_and_posts_are_not()
    {
        board.HoldAnswers = true;
        client.CheckConnectedInternet(_ => { });
        client.GetPlayerLeaderboardData(_ => { });
        client.SetPlayerLeaderboardData();
        host.Step(2);
        // Taken before the release, while the fake still holds its answers. Of the three calls
        // above, the connection check and the board read count, which makes 2.
        var whileWaiting = client.readsInFlight;

        board.Release();
        // Releasing completes the held tasks, and the step gives the client its turn to take the
        // answers and count back down to 0.
        host.Step(1);

        Assert.Equal(2, whileWaiting);
        Assert.Equal(0, client.readsInFlight);
    }
}
