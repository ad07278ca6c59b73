/*
 * Drives the leaderboard window through taps, keys and frames against an in-memory board that can
 * hold its answers or go offline. A test first fills the board and the player's store, then opens
 * the window, and at last compares the rows, panels, posts and read counts. Opening starts the
 * home scene if it is not already running, so a test that changes the client or holds answers from
 * the start begins that scene itself. Rows appear one by one, so the list is compared only after
 * the listing has had time to finish.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Leaderboard;

/// <summary>The leaderboard window opened from the home screen's trophy button, over a board that answers at once.</summary>
public class LeaderboardWindowTests
{
    /// <summary>
    /// The colour that rows below the fifth rank are expected to have.
    /// </summary>
    private static readonly ColorRGBA Plain = ScreensPalette.Text;

    private readonly FakeBoard board = new();
    private readonly LeaderboardFixture f;

    /// <summary>
    /// xUnit builds a new instance for each test, so no board, store or window carries over between
    /// them.
    /// </summary>
    public LeaderboardWindowTests() => f = new LeaderboardFixture(board, board.Board);

    private LeaderboardViewController Window => f.Window;

    /// <summary>
    /// Saves a player as if a name had been chosen earlier, which makes the window skip the name
    /// panel.
    /// </summary>
    private void NameSet(string name, int level = 1)
    {
        f.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, name);
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
    }

    /// <summary>
    /// Player p1 has level 1, p2 level 2 and so on, so the highest number ranks first: with 35
    /// players, rank 1 is p35 and rank 35 is p1.
    /// </summary>
    private void AddPlayers(int count)
    {
        for (var i = count; i >= 1; i--)
        {
            board.Add($"p{i}", i);
        }
    }

    [Fact]
    public void A_fresh_player_chooses_a_name_in_the_name_panel_is_posted_once_with_the_current_level_and_sees_the_list()
    {
        board.Add("bob", 12);
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3);

        f.OpenWindow();
        Assert.True(Window.setUsernameView!.activeSelf);
        Assert.False(Window.leaderboardView!.activeSelf);
        Assert.False(Window.noInternetConectionView!.activeSelf);
        Assert.False(Window.errorTxt!.gameObject.activeSelf);
        // The field has the focus as soon as the panel opens, which is why the typing below needs
        // no tap first.
        Assert.True(Window.usernameInputField!.isFocused);

        // One letter too many is typed and then removed, so the stored name shows that Backspace
        // reached the field.
        f.Type("Ann Leex");
        f.Key(Key.Backspace);
        f.Tap(f.ConfirmButton);
        f.FinishListing();

        Assert.Equal("Ann Lee", f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        // The home scene started without a name and posted nothing, so the single post comes from
        // the confirm button.
        Assert.Equal([("Ann Lee", 3)], board.Posts);
        Assert.False(Window.setUsernameView.activeSelf);
        Assert.True(Window.leaderboardView.activeSelf);
        Assert.Equal(["1. bob / Level: 12", "2. Ann Lee / Level: 3"], f.RowTexts);
        Assert.Equal("2. Ann Lee", Window.localUsernameTxt!.text);
        Assert.Equal("Level: 3", Window.localLevelTxt!.text);
    }

    [Fact]
    public void After_a_name_is_chosen_the_board_is_read_only_once_the_post_has_been_answered()
    {
        f.OpenWindow();
        // Held only from here, after the window has had its connectivity answer, so the first
        // answer to wait is that of the name check.
        board.HoldAnswers = true;
        f.ChooseName("Ann");
        board.Release();
        f.Step(3);
        // The name check has been answered and the post is now waiting. A count of 1 means that
        // the list has not been read yet.
        var readsWhilePosting = board.Reads;

        board.Release();
        f.Step(2);
        board.Release();
        f.FinishListing();

        Assert.Equal(1, readsWhilePosting);
        // The two reads are the name check and the list; the connectivity check is not counted.
        Assert.Equal(2, board.Reads);
        Assert.Equal(["1. Ann / Level: 0"], f.RowTexts);
    }

    [Fact]
    public void Enter_confirms_the_typed_name()
    {
        f.OpenWindow();

        f.Type("Kim");
        f.Key(Key.Enter);
        f.Step(2);

        Assert.Equal("Kim", f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        Assert.True(Window.leaderboardView!.activeSelf);
    }

    /// <summary>
    /// Characters that print badly are named by code point, and the emoji, two UTF-16 units, is
    /// reported as the one code point U+1F600. A trailing space is trimmed before storing, while a
    /// leading one is refused.
    /// </summary>
    [Theory]
    [InlineData("a", null, "It needs two characters or more.")]
    [InlineData("ab", "ab", null)]
    [InlineData(" ab", null, "It must start with a letter, not a space.")]
    [InlineData("ab ", "ab", null)]
    [InlineData("a|b", null, "Letters, dots and spaces only, not \"|\".")]
    [InlineData("", null, "It needs two characters or more.")]
    [InlineData("Ann Lee", "Ann Lee", null)]
    [InlineData("J.R. Ewing", "J.R. Ewing", null)]
    [InlineData("[x]^_`", "[x]^_`", null)]
    [InlineData("1ab", null, "It must start with a letter, not \"1\".")]
    [InlineData("1x", null, "It must start with a letter, not \"1\".")]
    [InlineData("ab1", null, "Letters, dots and spaces only, not \"1\".")]
    [InlineData("a-b", null, "Letters, dots and spaces only, not \"-\".")]
    [InlineData("a\nb", null, "Letters, dots and spaces only, not a line break.")]
    [InlineData("Zoë", null, "Letters, dots and spaces only, not U+00EB.")]
    [InlineData("@ab", null, "It must start with a letter, not \"@\".")]
    [InlineData("ab{", null, "Letters, dots and spaces only, not \"{\".")]
    // Only the space bar's space: the others look the same and would pass one name off as another.
    [InlineData("Bob\u00A0", null, "Letters, dots and spaces only, not U+00A0.")]
    [InlineData("A\u3000b", null, "Letters, dots and spaces only, not U+3000.")]
    [InlineData("a\tb", null, "Letters, dots and spaces only, not U+0009.")]
    [InlineData("ab\U0001F600", null, "Letters, dots and spaces only, not U+1F600.")]
    public void The_name_rules_refuse_a_name_with_their_text_and_store_an_accepted_one_trimmed(string typed, string? stored, string? broken)
    {
        f.OpenWindow();
        var readsBefore = board.Reads;

        // Set directly and not typed, so no key handling comes between the sample and the rule.
        Window.usernameInputField!.text = typed;
        f.Tap(f.ConfirmButton);
        f.Step(2);

        Assert.Equal(stored ?? "", f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        if (stored is null)
        {
            Assert.True(Window.errorTxt!.gameObject.activeSelf);
            Assert.Equal("Please Choose A Different Username !", Window.errorTxt.text);
            Assert.True(Window.errorReasonTxt!.gameObject.activeSelf, "the rule the name breaks is named below");
            Assert.Equal(broken, Window.errorReasonTxt.text);
            Assert.True(Window.setUsernameView!.activeSelf);
            Assert.True(Window.usernameInputField.isFocused);
            // The rules are checked before the board is asked, so a refused name costs no request.
            Assert.Equal(readsBefore, board.Reads);
            Assert.Empty(board.Posts);
        }
        else
        {
            Assert.False(Window.errorTxt!.gameObject.activeSelf);
            Assert.False(Window.errorReasonTxt!.gameObject.activeSelf);
            // The trimmed name is also written back to the field, so "ab " leaves "ab" there.
            Assert.Equal(stored, Window.usernameInputField.text);
            // The level is 0 because none was stored.
            Assert.Equal([(stored, 0)], board.Posts);
        }
    }

    [Theory]
    [InlineData("Bob", false)]
    [InlineData("bob", true)]
    [InlineData("BOB", true)]
    public void A_name_on_the_board_is_refused_as_taken_and_one_differing_only_in_case_is_free(string typed, bool free)
    {
        board.Add("Bob", 8);
        f.OpenWindow();
        // A first refusal puts a reason under the field, which the next answer has to clear.
        f.ChooseName("1x");

        f.ChooseName(typed);

        Assert.Equal(free ? typed : "", f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        Assert.Equal(!free, Window.errorTxt!.gameObject.activeSelf);
        Assert.Equal(!free, Window.setUsernameView!.activeSelf);
        // The rule the refused "1x" broke does not stay under the next answer.
        Assert.False(Window.errorReasonTxt!.gameObject.activeSelf);
        if (!free)
        {
            Assert.Equal("The Username Already Exists !", Window.errorTxt.text);
            Assert.Empty(board.Posts);
        }
    }

    [Fact]
    public void A_name_check_that_gets_no_answer_leaves_the_name_panel_open_without_a_message()
    {
        f.OpenWindow();
        // Offline only after the window has opened, so the connectivity check passes and the name
        // check is the request that fails.
        board.Offline = true;

        f.ChooseName("Ann");

        Assert.True(Window.setUsernameView!.activeSelf);
        Assert.False(Window.errorTxt!.gameObject.activeSelf);
        Assert.Equal("", f.Store.GetString(PlayerStoreKey.SAVED_USER_NAME_PPK, ""));
        Assert.Contains("Error downloading: The request failed (ConnectionError)", f.Log);
    }

    [Fact]
    public void Without_a_connection_only_the_no_connection_panel_shows()
    {
        board.Offline = true;
        NameSet("ann");

        f.OpenWindow();

        Assert.True(Window.noInternetConectionView!.activeSelf);
        Assert.False(Window.setUsernameView!.activeSelf);
        Assert.False(Window.leaderboardView!.activeSelf);
        // The failed connectivity check ends the opening, so the list is not even asked for.
        Assert.Equal(0, board.Reads);
    }

    /// <summary>
    /// A negative limit shows all 35 players, and so does a limit larger than the board.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(-1, 35)]
    [InlineData(50, 35)]
    public void The_list_shows_at_most_max_user_rows_in_rank_order(int maxUser, int shown)
    {
        AddPlayers(35);
        NameSet("p1");
        f.Flow.Start(SceneNames.Home);
        // Set after the scene has started, since the client belongs to the running services;
        // opening the window does not start the scene again, so the limit holds.
        f.Client.maxUser = maxUser;

        f.OpenWindow();
        f.FinishListing();

        Assert.Equal(shown, f.Rows.Length);
        // For i = 0 this gives "1. p35 / Level: 35", and for i = 19 "20. p16 / Level: 16".
        Assert.Equal(Enumerable.Range(0, shown).Select(i => $"{i + 1}. p{35 - i} / Level: {35 - i}"), f.RowTexts);
    }

    [Fact]
    public void The_mouse_wheel_over_the_list_scrolls_the_board()
    {
        AddPlayers(35);
        NameSet("p1");
        f.Flow.Start(SceneNames.Home);
        f.OpenWindow();
        f.FinishListing();
        var scroll = Window.contentTrans!.transform.parent!.gameObject.GetComponent<ScrollRect>()!;
        var topBefore = Window.contentTrans.GetCanvasRect().yMax;

        var r = RectTransform.Of(scroll.gameObject).GetScreenRect();
        // The pointer's y runs the other way from the screen rectangle's, so it is flipped to land
        // in the middle of the list.
        f.Engine.Input.MovePrimary(new Vec2(r.center.x, f.Engine.Screen.height - r.center.y));
        f.Engine.Input.Scroll(-2f);
        f.Step();

        // Two notches down raise the top edge of the content by two wheel steps, give or take half
        // a unit.
        Assert.Equal(2f * scroll.wheelStep, Window.contentTrans.GetCanvasRect().yMax - topBefore, 0.5f);
    }

    [Fact]
    public void A_row_is_added_every_twentieth_of_a_second_once_the_board_has_answered()
    {
        AddPlayers(6);
        NameSet("p1");
        f.OpenWindow();
        var counts = new List<int>();

        for (var frame = 0; frame < 21; frame++)
        {
            // Counted before the step, so the first sample is the state in which opening left the
            // window.
            counts.Add(f.Rows.Length);
            f.Step();
        }

        // At 60 frames a second a twentieth is 3 frames: the first row is there at once, row n
        // comes at sample 3(n - 1), and the sixth at sample 15.
        Assert.Equal([1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6, 6, 6, 6], counts);
    }

    /// <summary>
    /// The new p5 takes the top rank, so the row object that showed p4 must now show p5, with one
    /// more row made for the fifth rank.
    /// </summary>
    [Fact]
    public void Rows_are_reused_in_order_from_one_opening_to_the_next_so_each_keeps_its_rank()
    {
        AddPlayers(4);
        NameSet("p1");
        f.OpenWindow();
        f.FinishListing();
        var first = f.Rows;

        f.CloseWindow();
        Assert.False(Window.gameObject.activeSelf);
        board.Add("p5", 5);
        f.OpenWindow();
        f.FinishListing();

        Assert.Equal(5, Window.listLeaderboardItemControl.Count);
        // Compares the row objects and not their texts, which proves that the first four are the
        // same ones in the same order.
        Assert.Equal(first, f.Rows[..4]);
        Assert.Equal(["1. p5 / Level: 5", "2. p4 / Level: 4", "3. p3 / Level: 3", "4. p2 / Level: 2", "5. p1 / Level: 1"], f.RowTexts);
    }

    [Fact]
    public void A_listing_asked_for_again_before_the_first_is_done_lists_the_board_once()
    {
        AddPlayers(5);
        NameSet("p1");
        f.OpenWindow();

        // Both calls come while the first listing is still adding rows; if the listings ran side
        // by side, players would appear twice.
        Window.CreateItemsAndSetLocalUser();
        Window.CreateItemsAndSetLocalUser();
        f.FinishListing();

        Assert.Equal(["1. p5 / Level: 5", "2. p4 / Level: 4", "3. p3 / Level: 3", "4. p2 / Level: 2", "5. p1 / Level: 1"], f.RowTexts);
    }

    /// <summary>
    /// With 30 players and a limit of 20, p30 to p11 are shown. That includes p28 at rank 3 but not
    /// p5 at rank 26.
    /// </summary>
    [Fact]
    public void The_player_s_own_lines_change_only_when_the_player_is_among_the_rows_shown()
    {
        AddPlayers(30);
        NameSet("p28", 28);
        f.Flow.Start(SceneNames.Home);
        f.Client.maxUser = 20;
        f.OpenWindow();
        f.FinishListing();
        var whenListed = (Window.localUsernameTxt!.text, Window.localLevelTxt!.text);

        f.CloseWindow();
        // The player changes between two openings without a new start of the home scene, so the
        // limit set above stays.
        NameSet("p5", 5);
        f.OpenWindow();
        f.FinishListing();
        var whenNotListed = (Window.localUsernameTxt.text, Window.localLevelTxt.text);

        Assert.Equal(("3. p28", "Level: 28"), whenListed);
        // The lines still name p28, since a player outside the rows shown leaves them untouched.
        Assert.Equal(whenListed, whenNotListed);
    }

    [Fact]
    public void Ranks_one_to_five_are_red_yellow_blue_green_and_magenta_and_later_rows_keep_their_colour()
    {
        AddPlayers(7);
        NameSet("p1");
        f.OpenWindow();
        f.FinishListing();

        ColorRGBA[] expected =
        [
            new(1f, 0f, 0f, 1f),
            new(1f, 0.9215686f, 0.0156863f, 1f),
            new(0f, 0f, 1f, 1f),
            new(0f, 1f, 0f, 1f),
            new(1f, 0f, 1f, 1f),
            Plain,
            Plain,
        ];
        // Seven rows cover the five coloured ranks and two beyond them; name and level must share
        // the colour.
        Assert.Equal(expected, f.Rows.Select(r => r.usernameTxt!.color));
        Assert.Equal(expected, f.Rows.Select(r => r.levelTxt!.color));
    }

    [Fact]
    public void The_waiting_indicator_shows_while_the_board_has_not_answered()
    {
        board.HoldAnswers = true;
        NameSet("ann");
        f.Flow.Start(SceneNames.Home);
        f.Seconds(1.2);
        f.Tap(f.Flow.Home.leaderboardBtnTrans!);
        // Long enough for the window to open while its connectivity check is still held.
        f.Seconds(0.7);
        var whileChecking = Window.waitingIndicator!.activeSelf;

        // Lets the connectivity check through; the read that follows is held in its turn.
        board.Release();
        f.Step(2);
        var whileReading = Window.waitingIndicator.activeSelf;
        // The board is offline when the read is let go, and the indicator must be off afterwards
        // all the same.
        board.Offline = true;
        board.Release();
        f.Step(2);

        Assert.True(whileChecking);
        Assert.True(whileReading);
        Assert.False(Window.waitingIndicator.activeSelf);
    }

    [Theory]
    [InlineData("", 2, 0)]
    [InlineData("ann", 4, 1)]
    public void Every_start_of_the_home_scene_posts_the_record_once_a_name_is_set(string name, int level, int posts)
    {
        NameSet(name, level);

        f.Flow.Start(SceneNames.Home);
        f.Step(2);

        // The expected post is repeated as often as the case says, so zero gives an empty list.
        Assert.Equal(Enumerable.Repeat(("ann", 4), posts), board.Posts);
    }

    [Fact]
    public void A_board_answer_that_arrives_after_the_window_closed_changes_nothing_and_logs_nothing()
    {
        AddPlayers(3);
        NameSet("p1");
        board.HoldAnswers = true;
        f.Flow.Start(SceneNames.Home);
        f.Seconds(1.2);
        f.Tap(f.Flow.Home.leaderboardBtnTrans!);
        f.Seconds(0.7);
        // Answers the connectivity check, so the read of the list is the request in flight when
        // the window closes.
        board.Release();
        f.Step(2);

        Window.CloseBtn();
        board.Release();
        f.Step(3);

        Assert.Empty(f.Rows);
        // The rows above count only if active, so this shows that none was made, not merely that
        // none is visible.
        Assert.Empty(Window.listLeaderboardItemControl);
        Assert.DoesNotContain(f.Log, l => l.Contains("Cannot start", StringComparison.Ordinal));
    }
}
