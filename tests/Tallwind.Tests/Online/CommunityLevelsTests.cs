/*
 * Runs the game against a fake board that can hold its answers, go offline and record each
 * request, all joined by OnlineFixture. The usual path is to add levels, open the ONLINE screen,
 * tap a tile, climb the level, and then look at the texts on screen and the posts the board
 * received. Frames are stepped by hand, so a few are run between an action and its assertions to
 * let answers be taken up. The tests of listing texts and of the download folder call
 * CommunityBoard and CommunityFolder directly, without playing a level.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Online;

/// <summary>
/// The community levels as a player finds them: the board's listing read and paged on the ONLINE screen while
/// frames go on, the downloaded levels offered when the board is away, each checked against its identity when
/// read, the folder kept within its size, and a level played as a trial whose plays, clears and rating reach the board.
/// </summary>
public sealed class CommunityLevelsTests
{
    public static TheoryData<string, string> Listings => new()
    {
        // A full row, a row the board has not measured yet, a bare record, and rows that cannot be a level's.
        { """[{"code":"7K3M9QX2PD","title":"Tower","author":"Ann","difficulty":3.25,"clearRate":0.5,"likes":4,"plays":9,"record":{"name":"Bob","frames":610}}]""", "7K3M9QX2PD|Tower|Ann|3.25|0.5|4|9|Bob:610" },
        { """[{"code":"AB12CD34EF","title":"Drop","author":"Cy","difficulty":null,"clearRate":null,"likes":0,"plays":0,"record":null}]""", "AB12CD34EF|Drop|Cy|-|-|0|0|-" },
        { """[{"code":"AB12CD34EF","title":"Drop","author":"Cy","record":700}]""", "AB12CD34EF|Drop|Cy|-|-|0|0|:700" },
        { """[{"code":"../../x","title":"Out"},{"code":"AB12CD34EF"},{"title":"No code"},3,{"code":"QQ","title":"Short"}]""", "" },
        { """[{"code":"AB12CD34EF","title":"Odd","author":"A\u0007B","difficulty":-1,"clearRate":7,"likes":-5,"plays":"many"}]""", "AB12CD34EF|Odd|A B|-|-|0|0|-" },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void A_listing_is_read_row_by_row_and_a_row_that_cannot_be_a_level_is_left_out(string text, string expected)
    {
        var page = CommunityBoard.ReadPage(text);
        // A list whose rows are all dropped still counts as answered: the fourth case is an empty
        // page, not a failed request.
        Assert.True(page.answered);
        // Numbers are written in the invariant culture, so 3.25 does not turn into 3,25 on a
        // machine with other settings.
        var shown = string.Join(";", page.tiles.Select(t => string.Join("|", t.code, t.title, t.author, t.difficulty?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-",
            t.clearRate?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-", t.likes, t.plays, t.record is { } r ? r.name + ":" + r.frames : "-")));
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Valid JSON that is not an array, a page of HTML and an empty body must all be reported as
    /// unanswered, without an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"x\"}")]
    [InlineData("<html>proxy</html>")]
    [InlineData("")]
    public void An_answer_that_is_not_a_list_is_no_listing(string text) => Assert.False(CommunityBoard.ReadPage(text).answered);

    [Fact]
    public void The_screen_pages_through_the_listing_with_a_spinner_while_frames_go_on()
    {
        using var f = new OnlineFixture();
        f.AddLevels(10);
        // The hold is set before the screen opens, so that its very first request is left waiting.
        f.Board.Hold = true;
        f.OpenScreen();
        var before = f.Engine.Time.frameCount;
        f.Flow.Step(30);
        // Exactly 30 more frames shows that the pending request does not block the game loop.
        Assert.Equal(before + 30, f.Engine.Time.frameCount);
        Assert.True(f.Screen.waitingIndicator!.activeSelf);
        Assert.Empty(f.TileTitles);
        f.Board.Release();
        f.Flow.Step(2);
        Assert.False(f.Screen.waitingIndicator.activeSelf);
        // Ten levels at eight to a page leave Level 9 and Level 10 for the second page.
        Assert.Equal([.. Enumerable.Range(1, 8).Select(n => "Level " + n)], f.TileTitles);
        Assert.Contains(f.Board.Requests, r => r.EndsWith("/levels?sort=new&q=&skip=0&take=8", StringComparison.Ordinal));
        Assert.Equal("BY Ann  -  DIFFICULTY 2.5  -  CLEARS 25%  -  0 LIKES", f.Screen.tiles[0].aboutTxt!.text);
        // This tile covers the other wordings: a level without a difficulty is UNRATED, and a
        // single like is written without the S.
        Assert.Equal("BY Bob  -  UNRATED  -  CLEARS 25%  -  1 LIKE", f.Screen.tiles[1].aboutTxt!.text);
        Assert.Equal("RECORD 10.00 s Ann", f.Screen.tiles[0].recordTxt!.text);

        // With the hold off, the requests from here on are answered without a call to Release.
        f.Board.Hold = false;
        f.Flow.Tap(f.Screen.nextBtn!);
        f.Flow.Step(2);
        Assert.Equal(["Level 9", "Level 10"], f.TileTitles);
        Assert.Contains(f.Board.Requests, r => r.EndsWith("&skip=8&take=8", StringComparison.Ordinal));
        // The second page holds two of eight possible tiles, so there is nothing further to page
        // to.
        Assert.False(f.Screen.nextBtn!.gameObject.activeSelf);
        f.Flow.Tap(f.Screen.previousBtn!);
        f.Flow.Step(2);
        Assert.Equal(0, f.Screen.skip);
        Assert.Equal(8, f.TileTitles.Length);

        // Another order and a search start again at the first page.
        f.Flow.Tap(f.Screen.tabs[2]);
        f.Flow.Step(2);
        Assert.Contains(f.Board.Requests, r => r.EndsWith("/levels?sort=top&q=&skip=0&take=8", StringComparison.Ordinal));
        f.Screen.searchField!.text = "bob";
        f.Screen.SearchBtn();
        f.Flow.Step(2);
        // No title contains "bob": the hits come from the author, who has the even levels.
        Assert.Equal(["Level 2", "Level 4", "Level 6", "Level 8", "Level 10"], f.TileTitles);
    }

    [Fact]
    public void Offline_the_screen_says_so_and_offers_the_downloaded_levels_which_play_as_a_trial()
    {
        using var f = new OnlineFixture();
        f.AddLevels(3);
        f.OpenScreen();
        // Tiles count from 0, so this plays Level 2. Playing it is what downloads it, which is why
        // it is the one level offered offline below although the board had listed three.
        f.TapTile(1);
        f.Flow.Step(2);
        Assert.Equal(SceneNames.Ingame, f.Flow.Scene);
        f.Home();
        f.Board.Offline = true;
        f.OpenScreen();
        Assert.Equal(OnlineViewController.BoardAway, f.Screen.statusTxt!.text);
        Assert.Equal(["Level 2"], f.TileTitles);
        Assert.Equal("BY Bob  -  DOWNLOADED", f.Screen.tiles[0].aboutTxt!.text);
        // Read before the offline trial, so that the same values afterwards show that clearing it
        // neither pays diamonds nor moves the player's progress.
        var diamonds = new PlayerProfile(f.Store).Diamonds;
        var highest = new PlayerProfile(f.Store).HighestLevel;
        f.TapTile(0);
        f.Flow.Step(2);
        Assert.Equal(SceneNames.Ingame, f.Flow.Scene);
        Assert.Equal("Level 2", LevelTrialHandler.RegisteredFor(f.Engine)!.levelName);
        f.Climb();
        f.Home();
        Assert.Equal(diamonds, new PlayerProfile(f.Store).Diamonds);
        Assert.Equal(highest, new PlayerProfile(f.Store).HighestLevel);
    }

    [Fact]
    public void Offline_with_nothing_downloaded_the_screen_says_so()
    {
        using var f = new OnlineFixture();
        f.Board.Offline = true;
        f.OpenScreen();
        Assert.Equal(OnlineViewController.NothingDownloaded, f.Screen.statusTxt!.text);
        Assert.Empty(f.TileTitles);
        // Every way out: the close button, and Esc.
        f.Flow.Tap(f.Screen.closeButton!);
        Assert.False(f.Screen.gameObject.activeSelf);
        f.OpenScreen();
        f.Flow.Host.PressKey(Key.Escape);
        f.Flow.Step(2);
        Assert.False(f.Screen.gameObject.activeSelf);
        Assert.Equal(SceneNames.Home, f.Flow.Scene);
    }

    /// <summary>
    /// Either half of a kept level can go wrong: "text" swaps in another valid level under the old
    /// identity, and "about" lengthens the stored identity by one digit so that it no longer fits
    /// the text.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("about")]
    public void A_downloaded_level_whose_text_no_longer_matches_its_identity_is_refused_and_removed(string changed)
    {
        using var f = new OnlineFixture();
        var folder = f.Folder;
        Assert.True(folder.TryKeep(OnlineFixture.Code(1), OnlineFixture.Climbing(1), "", "One", "Ann", out var problem), problem);
        // The untouched level must read well first, or the refusal below would prove nothing about
        // the change.
        Assert.True(folder.TryRead(OnlineFixture.Code(1), out _, out _, out _));
        var file = Path.Combine(folder.folder, OnlineFixture.Code(1) + (changed == "text" ? ".json" : ".about.json"));
        File.WriteAllText(file, changed == "text" ? OnlineFixture.Climbing(2) : File.ReadAllText(file).Replace("sha256:", "sha256:0", StringComparison.Ordinal));
        Assert.False(folder.TryRead(OnlineFixture.Code(1), out var text, out _, out problem));
        Assert.Equal("", text);
        Assert.Contains("removed", problem, StringComparison.Ordinal);
        // Both files go, whichever of the two was changed, so no half of a level stays behind.
        Assert.Empty(Directory.GetFiles(folder.folder));
        Assert.Empty(folder.List());
    }

    /// <summary>
    /// Here the identity is checked before anything is kept, not at a later read.
    /// </summary>
    [Fact]
    public void A_level_the_board_gives_under_an_identity_it_does_not_have_is_not_kept() =>
        Assert.False(new OnlineFixture().Folder.TryKeep(OnlineFixture.Code(1), OnlineFixture.Climbing(1), "sha256:" + new string('0', 64), "", "", out _));

    [Fact]
    public void Downloaded_levels_are_owner_only_and_the_folder_drops_the_oldest_past_its_size()
    {
        using var f = new OnlineFixture();
        Assert.True(f.Folder.TryKeep(OnlineFixture.Code(9), OnlineFixture.Climbing(9), "", "L9", "", out _));
        // The size of one kept level, all its files together, is measured so that the limit below
        // can be set in levels and not in bytes that change with the format.
        var one = Directory.GetFiles(f.Folder.folder).Sum(file => new FileInfo(file).Length);
        f.Folder.Remove(OnlineFixture.Code(9));
        // Room for three and a half levels: if one takes 400 bytes the limit is 1400, so three fit
        // at 1200 and a fourth, at 1600, pushes one out.
        var folder = new CommunityFolder(f.Folder.folder, f.Flow.Host.Log, maxBytes: (3 * one) + (one / 2));
        Assert.Equal(200L * 1024 * 1024, f.Folder.maxBytes);
        var at = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var n = 1; n <= 4; n++)
        {
            Assert.True(folder.TryKeep(OnlineFixture.Code(n), OnlineFixture.Climbing(n), "", "L" + n, "", out var problem), problem);
            foreach (var file in Directory.GetFiles(folder.folder, OnlineFixture.Code(n) + "*"))
            {
                // The four levels are kept within moments of each other, so their ages are set by
                // hand. Level 2 is put a day before the base time and the others one, three and
                // four days after it, so the level dropped is the oldest by file time and not the
                // first one kept.
                File.SetLastWriteTimeUtc(file, at.AddDays(n == 2 ? -1 : n));
                // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
                if (!OperatingSystem.IsWindows())
                {
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                }
            }
        }
        // Level 2 is the oldest of the four; the one just kept always stays.
        Assert.Equal(["L4", "L3", "L1"], folder.List().Select(l => l.title));
        Assert.True(Directory.GetFiles(folder.folder).Sum(file => new FileInfo(file).Length) <= folder.maxBytes);
    }

    [Fact]
    public void A_play_is_counted_as_each_attempt_starts_and_a_like_waits_for_a_clear_the_board_verified()
    {
        using var f = new OnlineFixture();
        f.AddLevels(1);
        f.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Cat");
        f.OpenScreen();
        f.TapTile(0);
        f.Flow.Step(5);
        Assert.Equal(SceneNames.Ingame, f.Flow.Scene);
        // The play is counted when the attempt starts, so the test waits, for at most 600 frames,
        // until the game is really being played.
        Assert.True(f.Flow.Host.StepUntil(() => f.Ingame.IngameState == IngameState.Ingame_Playing, 600));
        f.Flow.Step(2);
        var play = Assert.Single(f.Board.PostsTo("/levels/" + OnlineFixture.Code(1) + "/plays"));
        Assert.Equal(PlayerToken.Proof(f.Store, FakeCommunityBoard.PublicCode, f.Flow.Host.Log), (string?)play["proof"]);

        // A like pressed before the clear only shows the message that a clear is needed; nothing
        // is posted.
        f.Trial.LikeBtn();
        f.Flow.Step(2);
        Assert.Equal(CommunityTrial.NeedsClear, f.Trial.statusTxt!.text);
        Assert.Empty(f.Board.PostsTo("/likes"));

        f.Climb();
        var run = Assert.Single(f.Board.PostsTo("/runs"));
        // The run names its level by the identity worked out from the level's text, not by the
        // board's code.
        Assert.Equal(LevelIdentity.Of(LevelData.FromJson(OnlineFixture.Climbing(1))!), (string?)run["level"]);
        Assert.True(f.Trial.verified);
        Assert.True(f.Trial.panel!.activeSelf);
        Assert.True(f.Trial.likeButtons!.activeSelf);
        // The first rating stands: a dislike followed at once by a like gives a single post, and
        // it carries false.
        f.Trial.DislikeBtn();
        f.Trial.LikeBtn();
        f.Flow.Step(2);
        var like = Assert.Single(f.Board.PostsTo("/likes"));
        Assert.False((bool)like["like"]!);
        Assert.Equal(CommunityTrial.LikeSent, f.Trial.statusTxt.text);
        Assert.False(f.Trial.likeButtons.activeSelf);

        // The clear is the player's: kept as the level's best and waiting for the board, outside the trial's copy.
        f.Home();
        // Read from the player's own store after leaving the trial, under the identity the run was
        // posted with.
        Assert.NotNull(LevelBests.BestFrames(f.Store, (string)run["level"]!));
    }

    [Fact]
    public void A_report_goes_with_its_reason()
    {
        using var f = new OnlineFixture();
        f.AddLevels(1);
        f.OpenScreen();
        f.TapTile(0);
        f.Flow.Step(5);
        f.Trial.ReportBtn();
        // Sending without a reason posts nothing, and the panel can still be sent once a reason is
        // typed.
        f.Trial.SendReportBtn();
        Assert.Empty(f.Board.PostsTo("/reports"));
        f.Trial.reasonField!.text = "It cannot be cleared";
        f.Trial.SendReportBtn();
        f.Flow.Step(2);
        Assert.Equal("It cannot be cleared", (string?)Assert.Single(f.Board.PostsTo("/reports"))["reason"]);
        Assert.Equal(CommunityTrial.ReportSent, f.Trial.statusTxt!.text);
    }

    [Fact]
    public void A_typed_code_is_read_without_regard_to_case_and_a_missing_level_says_so()
    {
        // Hyphens are dropped and letters raised to capitals.
        Assert.Equal("7K3M9QX2PD", CommunityBoard.TypedCode("7k3m-9qx2-pd"));
        Assert.Equal("0101", CommunityBoard.TypedCode("oIoL"));
        // A character that cannot be in a code empties the whole result; dropping only the dots
        // and the slash would have left "A".
        Assert.Equal("", CommunityBoard.TypedCode("../a"));
        using var f = new OnlineFixture();
        f.AddLevels(1);
        f.OpenScreen();
        f.Screen.codeField!.text = "kd-00000" + "9";
        f.Screen.CodeBtn();
        f.Flow.Step(2);
        // The message shows the code as it was read, KD000009, not as it was typed. The board
        // holds only the first level, so this one is missing.
        Assert.Equal("THE BOARD HOLDS NO LEVEL KD000009.", f.Screen.statusTxt!.text);
        f.Screen.codeField.text = "kd000001";
        f.Screen.CodeBtn();
        f.Flow.Step(3);
        Assert.Equal(SceneNames.Ingame, f.Flow.Scene);
        // Its title and author are the board's, as its tile would show them.
        Assert.Equal((OnlineFixture.Code(1), "Level 1", "Ann"), (f.Trial.code, f.Trial.title, f.Trial.author));
        Assert.Equal("Level 1", LevelTrialHandler.RegisteredFor(f.Engine)!.levelName);
    }

    [Fact]
    public void Daily_shows_todays_best_and_the_players_rank_and_plays_todays_level_as_a_trial_whose_clear_goes_to_the_board()
    {
        using var f = new OnlineFixture();
        f.AddLevels(2);
        f.Board.DailyCode = OnlineFixture.Code(2);
        var identity = LevelIdentity.Of(LevelData.FromJson(OnlineFixture.Climbing(2))!);
        // The player's place is saved under the level's identity before the home screen is opened,
        // so that the button finds it there: rank 4 is shown as "YOU #4".
        f.Store.SetString(PlayerStoreKey.BOARD_PLACE + identity, """{"best":700,"rank":4}""");
        f.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Cat");
        f.Home();
        f.Flow.Seconds(0.5);
        var daily = f.Flow.Home.daily!;
        Assert.Equal("BEST 10.00 s", daily.bestTxt!.text);
        Assert.Equal("YOU #4", daily.rankTxt!.text);
        // The date is taken from the button's own clock, so the test and the button agree on the
        // day.
        Assert.Contains(f.Board.Requests, r => r.EndsWith("/daily/" + daily.today().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        f.Flow.Tap(f.Flow.Home.dailyBtnTrans!);
        f.Flow.Step(3);
        Assert.Equal(SceneNames.Ingame, f.Flow.Scene);
        Assert.True(f.Trial.daily);
        f.Climb();
        // The clear is posted under the identity of today's level, while the play below is counted
        // under its code.
        Assert.Equal(identity, (string?)Assert.Single(f.Board.PostsTo("/runs"))["level"]);
        Assert.Single(f.Board.PostsTo("/levels/" + OnlineFixture.Code(2) + "/plays"));
        // The end view's own way home, as a player leaves a cleared level.
        f.Flow.Views.IngameViewController.endGameViewControl!.HomeBtn();
        f.Flow.StepUntilScene(SceneNames.Home);

        // Offline the day's level already downloaded plays, and the button says the board is away.
        f.Board.Offline = true;
        f.Flow.Seconds(1.7);
        Assert.Equal(DailyButtonController.Away, daily.bestTxt.text);
        // The board cannot give the level now, so this start depends on the copy kept when the
        // level was played above.
        f.Flow.Tap(f.Flow.Home.dailyBtnTrans!);
        f.Flow.Step(3);
        Assert.Equal(SceneNames.Ingame, f.Flow.Scene);
    }
}
