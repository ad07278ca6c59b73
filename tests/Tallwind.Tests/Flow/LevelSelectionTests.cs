/*
 * Checks the level-selection screen on a fixture with five levels, together with the store keys
 * that hold progress. Tests seed the store or complete levels through CompleteSavedLevel, open the
 * screen with OpenSelection, and compare the tiles from Buttons and the entries from Tappable with
 * the store. Three kinds of key matter: SAVED_LEVEL_PPK alone holds the current level, the same
 * key followed by a number marks that level as open, and MAX_VAL holds the highest level reached.
 * The current level may go down when the player picks an earlier one, while the highest may not.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The level-selection screen and the progress keys it reads and writes.</summary>
public class LevelSelectionTests
{
    private readonly FlowFixture f = new();

    /// <summary>
    /// Collected anew on each call, because loading a scene again replaces the tiles. Index 0 is
    /// taken to be level 1.
    /// </summary>
    private List<level_button_new> Buttons()
    {
        var all = new List<level_button_new>();
        f.Engine.FindAll(all);
        return all;
    }

    /// <summary>Which levels a tap opens: every tile takes taps, a locked one only to say why it stays shut.</summary>
    private bool[] Tappable()
    {
        var selections = new List<LEVEL_M_TEST>();
        f.Engine.FindAll(selections);
        // Reads the entries of the list, not the buttons, since a locked tile takes taps too.
        // Single throws unless exactly one selection exists in the engine.
        return selections.Single().LevelList.Select(e => e.isInteractible).ToArray();
    }

    private void OpenSelection()
    {
        f.Start(SceneNames.LevelManager);
    }

    /// <summary>Plays the saved level in the in-game scene and completes it, as the finish line would.</summary>
    private void CompleteSavedLevel()
    {
        // IngameManager.Instance is read inside an entered engine here and in the tests below.
        // Some of those call this method while they already hold one, so entering has to nest.
        using var world = f.Engine.Enter();
        f.Start(SceneNames.Ingame);
        // Completing moves the saved level on by one, so repeated calls walk through the levels:
        // three calls on a fresh store play 1, 2 and 3 and leave 4 saved.
        IngameManager.Instance.CompletedLevel();
        f.Step(1);
    }

    [Fact]
    public void A_fresh_store_offers_one_button_per_packaged_level_and_only_level_1_can_be_tapped()
    {
        OpenSelection();

        var buttons = Buttons();
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, buttons.Select(b => b.LevelText!.text).ToArray());
        Assert.Equal(new[] { true, false, false, false, false }, Tappable());
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, buttons.Select(b => b.unlocked).ToArray());
        Assert.Equal(new[] { false, true, true, true, true }, buttons.Select(b => b.lockImage!.activeSelf).ToArray());
        Assert.Equal("LEVEL: 1/5", f.Selection.currentlevelTxt!.text);
        // The key is written out in full to pin the stored name: renaming it would lose the
        // progress of existing players. Level 1 has its mark once the screen has opened, without
        // having been completed.
        Assert.Equal(1, f.Store.GetInt("TARNIX_SAVED_LEVEL1"));
    }

    [Fact]
    public void The_selection_hides_the_long_lived_views_and_home_plays_its_entry_again_on_return()
    {
        f.Start(SceneNames.Home);
        // Long enough for the title to reach its full scale, so that a small scale after the
        // return can only come from the entry starting over.
        f.Seconds(1.5);
        Assert.Equal(new Vec3(1f, 1f, 0f), f.Home.gameNameTrans!.transform.localScale);

        f.Home.PlayBtn();
        f.StepUntilScene(SceneNames.LevelManager);
        Assert.False(f.Home.gameObject.activeSelf);
        Assert.False(f.Views.IngameViewController.gameObject.activeSelf);

        f.Selection.BackButtonClicked();
        f.StepUntilScene(SceneNames.Home);
        Assert.True(f.Home.gameObject.activeSelf);
        Assert.True(f.Home.gameNameTrans.transform.localScale.x < 0.2f, "the title scales in from 0 again");
        Assert.Equal(-130f, f.Home.rateAppBtnTrans!.anchoredPosition.y, 3);
    }

    [Fact]
    public void Completing_levels_1_to_3_in_order_opens_levels_1_to_4()
    {
        for (var i = 0; i < 3; i++)
        {
            CompleteSavedLevel();
        }

        OpenSelection();

        Assert.Equal(new[] { true, true, true, true, false }, Tappable());
        // Three completed levels leave level 4 as both the highest and the current one; level 5
        // stays locked until 4 is completed.
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal("LEVEL: 4/5", f.Selection.currentlevelTxt!.text);
    }

    [Fact]
    public void Choosing_a_lower_level_replays_it_and_keeps_the_highest_level_reached()
    {
        using var world = f.Engine.Enter();
        for (var i = 0; i < 3; i++)
        {
            CompleteSavedLevel();
        }
        OpenSelection();

        // Index 1 is level 2. Picking it lowers the saved level from 4 to 2, while the highest
        // stays at 4.
        f.Tap(Buttons()[1]);
        f.Step(1);

        Assert.Equal(SceneNames.Ingame, f.Scene);
        Assert.Equal(2, IngameManager.Instance.CurrentLevel);
        Assert.Equal(2, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(2, f.Store.GetInt("UnlockedLevels"));
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
        Assert.Equal("LEVEL: 2/5", f.Views.currentlevelTxt!.text);

        IngameManager.Instance.CompletedLevel();
        // Completion moves the saved level from 2 to 3 only, not back up to the highest.
        Assert.Equal(3, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.MAX_VAL));

        f.Start(SceneNames.Home);
        f.Step(1);
        // The label follows the scene: in the game it showed the level being played, 2, and on
        // home it shows the highest level reached, 4.
        Assert.Equal("LEVEL: 4/5", f.Views.currentlevelTxt.text);
    }

    /// <summary>
    /// The result is the larger of the two numbers: 4 with 2 chosen stays 4, and 1 with 3 chosen
    /// becomes 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 2, 4)]
    [InlineData(1, 3, 3)]
    [InlineData(3, 5, 5)]
    public void Choosing_a_level_raises_the_highest_level_only_when_it_is_passed(int maxBefore, int chosen, int maxAfter)
    {
        f.Store.SetInt(PlayerStoreKey.MAX_VAL, maxBefore);
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + chosen, 1);
        OpenSelection();

        // Called directly with the list entry, so the rule is checked apart from the tile and its
        // tap.
        f.Selection.LoadLevel(f.Selection.LevelList[chosen - 1]);

        Assert.Equal(maxAfter, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
        Assert.Equal(chosen, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(1, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK + chosen));
    }

    [Fact]
    public void A_locked_level_ignores_taps()
    {
        OpenSelection();

        f.Tap(Buttons()[2]);

        Assert.Equal(SceneNames.LevelManager, f.Scene);
        // The key has to be absent, not merely unchanged, which also shows that opening the screen
        // does not write a current level.
        Assert.False(f.Store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    [Theory]
    [InlineData(3, "FINISH LEVEL 2 FIRST")]
    [InlineData(5, "FINISH LEVEL 4 FIRST")]
    public void A_tap_on_a_locked_tile_shakes_it_and_says_which_level_to_finish_first(int level, string notice)
    {
        OpenSelection();
        var tile = Buttons()[level - 1];
        var text = f.Selection.lockedNoticeTxt!;
        Assert.False(text.gameObject.activeInHierarchy);

        f.Tap(tile);

        Assert.True(tile.isShaking);
        Assert.NotEqual(0f, tile.face!.anchoredPosition.x);
        Assert.True(text.gameObject.activeInHierarchy);
        Assert.Equal(notice, text.text);
        Assert.All(Buttons().Where(b => b != tile), b => Assert.False(b.isShaking));

        // The notice is still required here, so LockedNoticeTime has to be longer than ShakeTime
        // plus 0.05 s.
        f.Seconds(level_button_new.ShakeTime + 0.05);
        Assert.False(tile.isShaking);
        Assert.Equal(Vec2.zero, tile.face.anchoredPosition);
        Assert.True(text.gameObject.activeInHierarchy, "the notice outlasts the shake");

        // Counted on top of the time already waited, so the whole span since the tap is past
        // LockedNoticeTime.
        f.Seconds(LEVEL_M_TEST.LockedNoticeTime);
        Assert.False(text.gameObject.activeInHierarchy);
        Assert.Equal(SceneNames.LevelManager, f.Scene);
        Assert.False(f.Store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    /// <summary>
    /// The current level is one past the completed ones. With none completed there is no saved
    /// level yet, and the mark falls on level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void The_tile_of_the_current_level_is_marked_and_no_other(int completed, int current)
    {
        for (var i = 0; i < completed; i++)
        {
            CompleteSavedLevel();
        }

        OpenSelection();

        Assert.Equal(Enumerable.Range(1, 5).Select(n => n == current).ToArray(), Buttons().Select(b => b.isCurrent).ToArray());
    }

    [Fact]
    public void Choosing_an_earlier_level_moves_the_mark_to_it()
    {
        for (var i = 0; i < 3; i++)
        {
            CompleteSavedLevel();
        }
        OpenSelection();
        f.Tap(Buttons()[1]);
        f.Step(1);

        // The screen is opened again because the tap left it for the game. The mark follows the
        // saved level, 2, and not the highest, 4.
        OpenSelection();

        Assert.Equal(new[] { false, true, false, false, false }, Buttons().Select(b => b.isCurrent).ToArray());
    }

    /// <summary>A tile keeps a line under its number for the level's best time, empty until one is kept.</summary>
    [Fact]
    public void Each_tile_keeps_a_line_for_the_best_time_under_its_number()
    {
        OpenSelection();

        Assert.All(Buttons(), b =>
        {
            var tile = RectTransform.Of(b.gameObject).GetScreenRect();
            var number = RectTransform.Of(b.LevelText!.gameObject).GetScreenRect();
            var best = RectTransform.Of(b.bestTimeText!.gameObject).GetScreenRect();
            Assert.Equal("", b.bestTimeText.text);
            // In screen rectangles y grows downwards, so "under" means that the line starts at or
            // below the middle of the number's box. It must also stay inside the tile at the sides
            // and the bottom.
            Assert.True(best.yMin >= number.yMin + number.height * 0.5f && best.yMax <= tile.yMax && best.xMin >= tile.xMin && best.xMax <= tile.xMax, $"the best time's line {best} is not under the number {number} inside the tile {tile}");
        });
    }

    [Fact]
    public void Entries_the_scene_marks_tappable_stay_so_and_the_store_only_ever_raises_them()
    {
        // Three sources of an open level meet here: the store opens 4, the hand-made entry opens
        // 3, and level 1 opens by itself. Levels 2 and 5 have none and stay locked.
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + "4", 1);
        var selection = new LEVEL_M_TEST { LEVELButton = LevelSelectionContent.LevelButton };
        for (var n = 1; n <= 5; n++)
        {
            selection.LevelList.Add(new LEVEL_M_TEST.Level { Unlock = n == 3 ? 1 : 0, isInteractible = n == 3 });
        }
        f.Start(SceneNames.Home);
        // The selection is put together by hand in the Home scene, with its list filled before it
        // is added, so that its start-up works on these entries and not on those of the real
        // scene.
        f.Engine.CreateObject("Selection").AddComponent(selection);
        f.Step(1);

        Assert.Equal(new[] { true, false, true, true, false }, Tappable());
        Assert.Equal(new[] { 1, 0, 1, 1, 0 }, selection.LevelList.Select(e => e.Unlock).ToArray());
        // An entry marked by the scene opens its level without being written to the store as
        // progress.
        Assert.False(f.Store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK + "3"));
    }

    [Fact]
    public void Save_writes_each_buttons_unlocked_value_under_Level_and_its_number_and_Delete_forgets_everything()
    {
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + "2", 1);
        f.Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 40);
        OpenSelection();

        f.Selection.SAVE();
        // The default of -1 tells a missing key from a saved 0, so levels 3 to 5 are shown to have
        // been written as locked.
        Assert.Equal(new[] { 1, 1, 0, 0, 0 }, Enumerable.Range(1, 5).Select(n => f.Store.GetInt("Level" + n, -1)).ToArray());

        f.Selection.Delete();
        // Delete reaches beyond the level keys: the diamonds go as well, and the screen opened
        // afterwards is that of a fresh store.
        Assert.False(f.Store.HasKey(PlayerStoreKey.PLAYER_DIAMONDS));
        OpenSelection();
        Assert.Equal(new[] { true, false, false, false, false }, Tappable());
    }

    /// <summary>
    /// The number picks the set-up: above 0 it is the saved level, 0 stands for a testingLevel run
    /// and -1 for a watched replay. FIRST_TIME becomes 2 only for the saved levels; in the other
    /// two cases it still reads as its default, 1.
    /// </summary>
    [Theory]
    [InlineData("level 1", 1, 2)]
    [InlineData("level 2, opened straight away", 2, 2)]
    [InlineData("level 4, the first completed", 4, 2)]
    [InlineData("a level played apart from the progress", 0, 1)]
    [InlineData("a watched replay", -1, 1)]
    public void Completing_a_level_of_ones_own_ends_the_tutorial_hint_for_good(string how, int level, int firstTime)
    {
        using var world = f.Engine.Enter();
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        // testingLevel and WatchReplay need the manager of the loaded scene, so the case is set up
        // after the load and before the first step.
        var ingame = IngameManager.Instance;
        if (level > 0)
        {
            f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
        }
        else if (level == 0)
        {
            ingame.testingLevel = 3;
        }
        else
        {
            ingame.WatchReplay(1);
        }
        f.Step(1);

        ingame.CompletedLevel();

        // True is used in place of Equal because it takes a message, which names the failing case.
        Assert.True(firstTime == f.Store.GetInt(PlayerStoreKey.FIRST_TIME, 1), how);
    }

    [Fact]
    public void After_the_first_success_the_hint_stays_away_in_selection_and_on_a_replay_of_level_1()
    {
        using var world = f.Engine.Enter();
        f.Start(SceneNames.Ingame);
        // Level 1 shows its hint while nothing has been completed. This makes the later absence
        // meaningful, since the same level is opened again at the end.
        Assert.True(f.Engine.Find("Tutorial") is { activeInHierarchy: true });
        OpenSelection();
        Assert.NotNull(f.Engine.Find("TutorialHint"));

        CompleteSavedLevel();
        OpenSelection();
        Assert.Null(f.Engine.Find("TutorialHint"));
        f.Selection.LoadLevel(f.Selection.LevelList[0]);
        f.Step(1);

        Assert.Equal(1, IngameManager.Instance.CurrentLevel);
        Assert.Null(f.Engine.Find("Tutorial"));
    }
    /// <summary>
    /// Completion can only raise the progress: opening 1 with 3 saved would lead to 2, so 3 stays,
    /// while opening 5 leads to 6. Zeros stand for a fresh store, where the test writes nothing.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> OpenedStraightIntoALevel => new()
    {
        // saved level before, highest reached before, level opened: level played, saved and highest after completing it
        { 0, 0, 1, 1, 2, 2 },
        { 3, 3, 1, 1, 3, 3 },
        { 3, 3, 3, 3, 4, 4 },
        { 3, 3, 5, 5, 6, 6 },
        { 6, 6, 2, 2, 6, 6 },
    };

    [Theory]
    [MemberData(nameof(OpenedStraightIntoALevel))]
    public void Opening_a_level_straight_away_never_takes_the_progress_back(int saved, int highest, int opened, int played, int savedAfter, int highestAfter)
    {
        using var world = f.Engine.Enter();
        if (saved > 0)
        {
            f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, saved);
            f.Store.SetInt(PlayerStoreKey.MAX_VAL, highest);
        }

        GameScenes.StartAtLevel(f.Engine, opened);
        f.Step(1);

        Assert.Equal(SceneNames.Ingame, f.Scene);
        Assert.Equal(played, IngameManager.Instance.CurrentLevel);
        // Unlike a choice in the selection screen, which may lower the saved level, this way in
        // leaves it at least where it was. On a fresh store it has to be 1 or more.
        Assert.True(f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK) >= Math.Max(saved, 1), "the saved level never goes back");
        IngameManager.Instance.CompletedLevel();
        Assert.Equal((savedAfter, highestAfter), (f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK), f.Store.GetInt(PlayerStoreKey.MAX_VAL, 1)));
    }
}
