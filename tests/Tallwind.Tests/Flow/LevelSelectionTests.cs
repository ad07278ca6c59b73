using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The level-selection screen and the progress keys it reads and writes.</summary>
public class LevelSelectionTests
{
    private readonly FlowFixture f = new();

    private List<level_button_new> Buttons()
    {
        var all = new List<level_button_new>();
        f.Engine.FindAll(all);
        return all;
    }

    private bool[] Tappable() => Buttons().Select(b => b.gameObject.GetComponent<Button>()!.interactable).ToArray();

    private void OpenSelection()
    {
        f.Start(SceneNames.LevelManager);
    }

    /// <summary>Plays the saved level in the in-game scene and completes it, as the finish line would.</summary>
    private void CompleteSavedLevel()
    {
        using var world = f.Engine.Enter();
        f.Start(SceneNames.Ingame);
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
        Assert.Equal(1, f.Store.GetInt("TARNIX_SAVED_LEVEL1"));
    }

    [Fact]
    public void The_selection_hides_the_long_lived_views_and_home_plays_its_entry_again_on_return()
    {
        f.Start(SceneNames.Home);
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

        f.Tap(Buttons()[1]);
        f.Step(1);

        Assert.Equal(SceneNames.Ingame, f.Scene);
        Assert.Equal(2, IngameManager.Instance.CurrentLevel);
        Assert.Equal(2, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(2, f.Store.GetInt("UnlockedLevels"));
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
        Assert.Equal("LEVEL: 2/5", f.Views.currentlevelTxt!.text);

        IngameManager.Instance.CompletedLevel();
        Assert.Equal(3, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.MAX_VAL));

        f.Start(SceneNames.Home);
        f.Step(1);
        Assert.Equal("LEVEL: 4/5", f.Views.currentlevelTxt.text);
    }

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
        Assert.False(f.Store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    [Fact]
    public void Entries_the_scene_marks_tappable_stay_so_and_the_store_only_ever_raises_them()
    {
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + "4", 1);
        var selection = new LEVEL_M_TEST { LEVELButton = LevelSelectionContent.LevelButton };
        for (var n = 1; n <= 5; n++)
        {
            selection.LevelList.Add(new LEVEL_M_TEST.Level { Unlock = n == 3 ? 1 : 0, isInteractible = n == 3 });
        }
        f.Start(SceneNames.Home);
        f.Engine.CreateObject("Selection").AddComponent(selection);
        f.Step(1);

        Assert.Equal(new[] { true, false, true, true, false }, Tappable());
        Assert.Equal(new[] { 1, 0, 1, 1, 0 }, selection.LevelList.Select(e => e.Unlock).ToArray());
        Assert.False(f.Store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK + "3"));
    }

    [Fact]
    public void Save_writes_each_buttons_unlocked_value_under_Level_and_its_number_and_Delete_forgets_everything()
    {
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + "2", 1);
        f.Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 40);
        OpenSelection();

        f.Selection.SAVE();
        Assert.Equal(new[] { 1, 1, 0, 0, 0 }, Enumerable.Range(1, 5).Select(n => f.Store.GetInt("Level" + n, -1)).ToArray());

        f.Selection.Delete();
        Assert.False(f.Store.HasKey(PlayerStoreKey.PLAYER_DIAMONDS));
        OpenSelection();
        Assert.Equal(new[] { true, false, false, false, false }, Tappable());
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void Completing_level_1_ends_the_tutorial_hint_and_other_levels_leave_it(int level, int firstTime)
    {
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);

        CompleteSavedLevel();

        Assert.Equal(firstTime, f.Store.GetInt(PlayerStoreKey.FIRST_TIME, 1));
    }

    [Fact]
    public void After_the_first_success_the_hint_stays_away_in_selection_and_on_a_replay_of_level_1()
    {
        using var world = f.Engine.Enter();
        f.Start(SceneNames.Ingame);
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
        Assert.True(f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK) >= Math.Max(saved, 1), "the saved level never goes back");
        IngameManager.Instance.CompletedLevel();
        Assert.Equal((savedAfter, highestAfter), (f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK), f.Store.GetInt(PlayerStoreKey.MAX_VAL, 1)));
    }
}
