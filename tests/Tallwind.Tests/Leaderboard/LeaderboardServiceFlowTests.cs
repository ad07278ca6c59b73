/*
 * Plays whole leaderboard sessions against a real board service, which is started on a fresh
 * database before each test and stopped after it. Each game made here has its own store, so two
 * games act as two players, while the HTTP client and the board are shared between them. Names and
 * levels reach the service only through what the window and the home scene send. The last test
 * stops the service itself to see how a lost connection is logged.
 */
using Tallwind.Leaderboard;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Leaderboard;

/// <summary>The window through its real buttons against the game's own board service on loopback, over real HTTP.</summary>
[Slow]
public sealed class LeaderboardServiceFlowTests : IAsyncLifetime, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lbclient-flow-").FullName;
    private readonly HttpClientRequests http = new();
    /// <summary>
    /// Null until the service has started, and again once a test has stopped it.
    /// </summary>
    private EmbeddedBoardHost? service;
    private OnlineBoard? board;

    /// <summary>
    /// xUnit makes a new instance for each test and awaits this before the test body, so each test
    /// begins with an empty board.
    /// </summary>
    public async Task InitializeAsync()
    {
        service = await EmbeddedBoardHost.StartAsync(Path.Combine(folder, "leaderboard.db"));
        var codes = await service.CreateBoardAsync();
        board = new OnlineBoard(service.BaseAddress.ToString(), codes.Private, codes.Public);
    }

    public async Task DisposeAsync()
    {
        if (service is not null)
        {
            await service.DisposeAsync();
        }
    }

    /// <summary>
    /// Runs after the asynchronous disposal, so the service has let go of its database before the
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The level must be stored before the window opens, because it is posted together with the
    /// chosen name.
    /// </summary>
    private LeaderboardFixture Game(int level)
    {
        var game = new LeaderboardFixture(http, board, awaitAnswers: true);
        game.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
        return game;
    }

    [Fact]
    public void Two_players_choose_names_see_each_other_listed_and_a_taken_name_is_refused_in_any_letter_case()
    {
        var first = Game(level: 4);
        first.OpenWindow();
        // A new store holds no name, so the name panel comes up first.
        Assert.True(first.Window.setUsernameView!.activeSelf);
        first.ChooseName("Ann Lee");
        first.FinishListing();
        Assert.Equal(["1. Ann Lee / Level: 4"], first.RowTexts);
        Assert.Equal("1. Ann Lee", first.Window.localUsernameTxt!.text);

        var second = Game(level: 9);
        second.OpenWindow();
        second.ChooseName("Ann Lee");
        Assert.Equal("The Username Already Exists !", second.Window.errorTxt!.text);
        Assert.True(second.Window.errorTxt.gameObject.activeSelf);
        // The board binds a name to its player, and a bound name is the same name in any letter case.
        second.ChooseName("ann lee");
        Assert.Equal("The Username Already Exists !", second.Window.errorTxt!.text);
        second.ChooseName("Bo Lee");
        second.FinishListing();

        // The higher level ranks first, so the second player's 9 pushes Ann Lee from rank 1 to
        // rank 2.
        Assert.Equal(["1. Bo Lee / Level: 9", "2. Ann Lee / Level: 4"], second.RowTexts);
        Assert.Equal(("1. Bo Lee", "Level: 9"), (second.Window.localUsernameTxt!.text, second.Window.localLevelTxt!.text));
    }

    [Fact]
    public void A_player_s_new_level_reaches_the_board_when_the_home_scene_starts_again()
    {
        var game = Game(level: 2);
        game.OpenWindow();
        game.ChooseName("Kim");
        game.CloseWindow();

        // Changing the store sends nothing; the next start of the home scene posts the new level.
        game.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 6);
        game.Flow.Start(SceneNames.Home);
        game.Seconds(1.2);
        game.OpenWindow();
        game.FinishListing();

        Assert.Equal(["1. Kim / Level: 6"], game.RowTexts);
    }

    [Fact]
    public async Task The_error_line_of_a_failed_read_names_neither_the_board_s_address_nor_its_codes()
    {
        var unknown = Game(level: 1);
        unknown.Flow.Start(SceneNames.Home);
        // The service runs but knows no board with this code, so the read is answered with Not
        // Found and not with a connection error.
        unknown.Client.leaderboardPublicCode = "ffffffffffffffffffffffff";
        unknown.Client.GetPlayerLeaderboardData(_ => { });
        unknown.Step(2);

        await service!.DisposeAsync();
        // Cleared so that the disposal after the test does not stop the service a second time.
        service = null;
        var stopped = Game(level: 1);
        stopped.Flow.Start(SceneNames.Home);
        stopped.Client.GetPlayerLeaderboardData(_ => { });
        stopped.Client.CheckConnectedInternet(_ => { });
        stopped.Step(2);

        var lines = unknown.Log.Concat(stopped.Log).Where(l => l.StartsWith("Error downloading: ", StringComparison.Ordinal)).ToArray();
        // One line comes from each game, so the stopped game's failed connectivity check adds no
        // download error of its own.
        Assert.Equal(["Error downloading: Not Found", "Error downloading: The request failed (ConnectionError)"], lines);
        // The port stands for the address: it is the part that would show up in the log however
        // the rest was written.
        var port = new Uri(board!.baseAddress).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.DoesNotContain(unknown.Log.Concat(stopped.Log), l => l.Contains(board.privateCode, StringComparison.Ordinal)
            || l.Contains(board.publicCode, StringComparison.Ordinal) || l.Contains("ffffffffffff", StringComparison.Ordinal) || l.Contains(port, StringComparison.Ordinal));
    }
}
