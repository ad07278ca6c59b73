/*
 * Plays the in-game scene from loading to the way home, with the real builders for the loading,
 * effects and gameplay parts registered under the scene names. Tests load "Ingame", push the
 * IngameManager from state to state, step the time the views need and check what they show, and
 * leave through the buttons. The views live in the ScreensFixture and outlast the scenes, while
 * the manager belongs to the scene loaded last.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>
/// The in-game scene assembled from both sides' builders, driven through a whole sequence of states and
/// through the end-of-level buttons, as a player would see it.
/// </summary>
public class IngameFlowTests
{
    /// <summary>
    /// Two items and three lives, which is where the "0/2" and the three icons below come from.
    /// </summary>
    private const string TwoItems =
        """{"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":5,"z":0}},{"Position":{"x":1,"y":9,"z":0}}]}""";

    private readonly ScreensFixture f;

    public IngameFlowTests() : this(new LevelResources().Level(1, TwoItems).Level(2, TwoItems))
    {
    }

    /// <summary>
    /// Taking the levels as an argument lets a test build a second instance with level texts of its
    /// own.
    /// </summary>
    private IngameFlowTests(IResources levels)
    {
        f = new ScreensFixture(resources: levels);
        var scenes = f.Engine.Scenes;
        scenes.Register("Loading", e => LoadingContent.BuildLoadingScene(e));
        scenes.Register("Home", e => e.CreateObject("HomeManager").AddComponent<HomeManager>());
        // The builder runs each time the scene is loaded, so a replay gets a newly built course
        // and manager.
        scenes.Register("Ingame", e =>
        {
            EffectsContent.BuildEffectManager(e);
            GameplayContent.Build(e, blastParticles: EffectsContent.BuildBlastParticles(e));
        });
    }

    /// <summary>
    /// Looked up at each use and not kept, because a replay loads the scene again and a kept
    /// manager would be that of the scene before.
    /// </summary>
    private IngameManager Manager => SceneSingletons.Ingame(f.Engine)!;

    private void StartIngame()
    {
        f.Engine.Scenes.LoadScene("Ingame");
        f.Host.Step(1);
    }

    [Fact]
    public void A_whole_attempt_plays_fails_replays_completes_and_goes_home()
    {
        StartIngame();
        Assert.Equal(IngameState.Ingame_Playing, Manager.IngameState);
        Assert.True(f.Ingame.gameObject.activeSelf);
        Assert.True(f.Playing.gameObject.activeSelf);
        Assert.True(f.PowerUps.gameObject.activeSelf);
        Assert.Equal("0/2", f.Playing.collectableItemCountTxt!.text);
        Assert.Equal(3, f.Playing.listLifeItemControlTemp.Count);
        // Gives the life icons time to finish sliding in, so that their view rests at 0 below.
        f.Seconds(0.6);
        Assert.Contains(f.Engine.Audio.Voices, v => v.clip.name == "background" && v.loop);
        Assert.Equal(0f, f.Playing.lifeItemsViewTrans!.anchoredPosition.y);

        Manager.UpdateCollectedItem();
        Assert.Equal("1/2", f.Playing.collectableItemCountTxt.text);
        Assert.Equal("1", f.Views.DiamondCounterManager.diamondText!.text);

        Manager.Revive();
        f.Seconds(0.3);
        Assert.True(f.Revive.gameObject.activeSelf);
        Assert.False(f.PowerUps.gameObject.activeSelf);
        Manager.SetContinueGame();
        Assert.True(f.Playing.gameObject.activeSelf);
        Assert.True(f.PowerUps.gameObject.activeSelf);
        // Continuing starts the count afresh: the item collected before the revive no longer
        // shows.
        Assert.Equal("0/2", f.Playing.collectableItemCountTxt.text);

        Manager.GameOver();
        f.Seconds(0.3);
        Assert.Equal("LEVEL FAILED !", f.End.levelResultTxt!.text);
        Assert.Equal("NEXT LEVEL: 1", f.End.nextLevelTxt!.text);
        Assert.True(f.End.replayBtnTrans!.gameObject.activeInHierarchy);

        // Waits out the slide of the end view before a button is tapped.
        f.Seconds(0.6);
        f.Tap(f.End.replayBtnTrans);
        f.Seconds(0.25);
        Assert.Equal("Loading", f.Engine.Scenes.activeSceneName);
        Assert.True(f.Engine.Scenes.activeSceneName == "Loading" && f.Views.LoadingViewController.gameObject.activeSelf);
        Assert.True(f.Host.StepUntil(() => f.Engine.Scenes.activeSceneName == "Ingame", 60));
        f.Host.Step(1);
        Assert.False(f.Views.LoadingViewController.gameObject.activeSelf);
        Assert.True(f.Playing.gameObject.activeSelf);
        Assert.Equal(3, f.Playing.listLifeItemControlTemp.Count);
        Assert.Equal(3, f.Playing.listLifeItemControl.Count); // the icons of the first attempt are reused

        Manager.CompletedLevel();
        f.Seconds(0.3);
        Assert.Equal("LEVEL COMPLETED !", f.End.levelResultTxt.text);
        // Completing moves on from level 1 to 2, whereas the failure above still offered level 1.
        Assert.Equal("NEXT LEVEL: 2", f.End.nextLevelTxt.text);
        Assert.True(f.End.nextBtnTrans!.gameObject.activeInHierarchy);
        Assert.False(f.Views.rewardedVideoButton!.gameObject.activeSelf);

        f.Seconds(0.6);
        f.Tap(f.End.gameObject.transform.GetChild(0).gameObject.FindChild("HomeButton")!.GetComponent<RectTransform>()!);
        Assert.True(f.Host.StepUntil(() => f.Engine.Scenes.activeSceneName == "Home", 90));
        f.Host.Step(1);
        Assert.False(f.Ingame.gameObject.activeSelf);
        Assert.False(f.Views.LoadingViewController.gameObject.activeSelf);
        // Asked of the hierarchy, as the panel is out of sight when a parent is hidden, whatever
        // its own flag says.
        Assert.False(f.PowerUps.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("not json at all", 1, "Level 1 could not be loaded")]
    [InlineData(TwoItems, 3, "ALL LEVELS COMPLETED")]
    public void A_level_that_cannot_be_played_shows_the_problem_panel_with_a_way_home(string firstLevel, int savedLevel, string title)
    {
        // The test runner creates the class through the constructor without arguments, which
        // cannot know this row's level text, so the test builds an instance for it.
        var g = new IngameFlowTests(new LevelResources().Level(1, firstLevel).Level(2, TwoItems)).f;
        // Has to be stored before the scene loads, since the level to play is chosen then.
        g.Store.SetInt("TARNIX_SAVED_LEVEL", savedLevel);

        g.Engine.Scenes.LoadScene("Ingame");
        g.Host.Step(1);

        var panel = g.Views.levelProblemView!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(title, panel.titleText!.text);
        // A reason is given only for a broken level. With levels 1 and 2 present, a saved level of
        // 3 means that all are done, and the reason stays empty.
        Assert.Equal(savedLevel > 2, panel.reasonText!.text.Length == 0);

        g.Tap(panel.gameObject.FindChild("HomeButton")!.GetComponent<RectTransform>()!);
        Assert.True(g.Host.StepUntil(() => g.Engine.Scenes.activeSceneName == "Home", 90));
        g.Host.Step(1);
        Assert.False(panel.gameObject.activeSelf);
    }
}
