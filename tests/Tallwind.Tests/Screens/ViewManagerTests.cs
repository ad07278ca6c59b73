/*
 * Checks the view manager on its own: which view each scene report shows, its move and scale
 * animations, the notification, the level line, the rewarded button and the level problem panel.
 * Most tests call it directly on a ScreensFixture and step the host to let time pass. Where the
 * order of showing and hiding matters, stub views write both events to one shared journal, which a
 * test clears after set-up. Animations apply their first frame within the call itself, so frame
 * counts are one step shorter than the duration suggests.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Screens;

public class ViewManagerTests
{
    /// <summary>
    /// Three levels, so the total in the level line is known.
    /// </summary>
    private readonly ScreensFixture f = new(resources: new LevelResources().Level(1, "{}").Level(2, "{}").Level(3, "{}"));
    /// <summary>
    /// Shared by the stubs, so the order of events across different views can be read from it.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>A stand-in for the screens that come later (home, character, shop).</summary>
    private sealed class StubView : ViewController
    {
        public List<string>? journal;

        public override void OnShow() => journal!.Add(gameObject.name + ".show");

        protected override void OnDisable() => journal!.Add(gameObject.name + ".hide");
    }

    /// <summary>
    /// The stub sits under the view manager's object and is switched off once made, so a test
    /// starts with it hidden.
    /// </summary>
    private StubView Stub(string name)
    {
        var go = f.Engine.CreateObject(name, f.Views.gameObject);
        var view = go.AddComponent(new StubView { journal = journal });
        go.SetActive(false);
        return view;
    }

    private (StubView home, StubView character, StubView shop) WithStubs()
    {
        var views = (Stub("home"), Stub("character"), Stub("shop"));
        f.Views.homeViewControl = views.Item1;
        f.Views.characterViewController = views.Item2;
        f.Views.ShopView = views.Item3;
        return views;
    }

    /// <summary>
    /// "LevelSelection" is a known scene without a view among the five, so its report hides them
    /// all, unlike an unknown name, which changes nothing.
    /// </summary>
    public static TheoryData<string, string?> Reports => new()
    {
        { "Home", "home" },
        { "Ingame", "ingame" },
        { "Loading", "loading" },
        { "Character", "character" },
        { "LevelSelection", null },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_scene_shows_its_own_view_and_hides_the_other_four(string scene, string? shown)
    {
        var (home, character, shop) = WithStubs();
        // All five start active, so a view that the report fails to hide is caught.
        foreach (var view in new ViewController[] { home, character, shop, f.Ingame, f.Views.LoadingViewController })
        {
            view.gameObject.SetActive(true);
        }

        f.Views.OnLoadingSceneDone(scene);

        var active = new Dictionary<string, bool>
        {
            ["home"] = home.gameObject.activeSelf,
            ["ingame"] = f.Ingame.gameObject.activeSelf,
            ["loading"] = f.Views.LoadingViewController.gameObject.activeSelf,
            ["character"] = character.gameObject.activeSelf,
            ["shop"] = shop.gameObject.activeSelf,
        };
        // A null expected name equals no key, so each view must then be inactive.
        Assert.All(active, kv => Assert.Equal(kv.Key == shown, kv.Value));
    }

    /// <summary>
    /// Names are matched by case: "home" is unknown although "Home" is not.
    /// </summary>
    [Theory]
    [InlineData("home")]
    [InlineData("LevelManager")]
    [InlineData("")]
    public void An_unknown_scene_name_changes_nothing(string scene)
    {
        var (home, _, _) = WithStubs();
        f.Views.OnLoadingSceneDone("Home");
        journal.Clear();

        f.Views.OnLoadingSceneDone(scene);

        Assert.True(home.gameObject.activeSelf);
        Assert.Empty(journal);
    }

    [Fact]
    public void The_new_view_is_shown_before_the_old_one_is_hidden()
    {
        var (home, character, _) = WithStubs();
        f.Views.OnLoadingSceneDone("Home");
        journal.Clear();

        f.Views.OnLoadingSceneDone("Character");

        Assert.Equal(new[] { "character.show", "home.hide" }, journal);
        f.Views.OnLoadingSceneDone("Home");
        // The second-last entry is the show, which leaves the last place for the old view's hide.
        Assert.Equal("home.show", journal[^2]);
    }

    [Fact]
    public void A_second_view_manager_removes_itself_and_the_first_keeps_its_views_and_reward_kind()
    {
        using var world = f.Engine.Enter();
        // Gives the first manager a value to lose, so the check below would notice the second one
        // overwriting it.
        f.Views.rewardGiventype = RewardGiveType.DIAMOND_REWARD;
        var second = f.Engine.CreateObject("ViewManager");
        second.AddComponent<ViewManager>();

        // No frame is stepped, so the second manager must remove itself while it is being added.
        Assert.True(second.isDestroyed);
        Assert.Same(f.Views, ViewManager.Instance);
        Assert.Equal(RewardGiveType.DIAMOND_REWARD, f.Views.rewardGiventype);
        Assert.Same(f.Views, ScreensContent.BuildPersistent(f.Engine));
        Assert.True(f.Views.gameObject.survivesSceneLoad);
        Assert.True(f.Views.analyticsCollectionEnabled);
    }

    [Fact]
    public void MoveRect_follows_the_ease_in_out_quart_curve_frame_by_frame()
    {
        var rect = f.Playing.collectableItemViewTrans!;
        rect.anchoredPosition = new Vec2(5f, 100f);
        var seen = new List<float>();

        // The first sample is taken before any step and must already be one frame along the curve.
        f.Views.MoveRect(rect, new Vec2(5f, 100f), new Vec2(5f, 0f), 0.1f);
        seen.Add(rect.anchoredPosition.y);
        for (var i = 0; i < 7; i++)
        {
            f.Host.Step(1);
            seen.Add(rect.anchoredPosition.y);
        }

        var expected = new List<float>();
        // Time is summed in float steps of 1/60 so that the values match exactly. Six steps reach
        // 0.1 seconds, and the two zeros added afterwards prove the rectangle rests at its end.
        var t = 0f;
        for (var i = 0; i < 6; i++)
        {
            t += 1f / 60f;
            var factor = Math.Clamp(EasyType.EaseInOutQuart(t / 0.1f), 0f, 1f);
            expected.Add(100f + (0f - 100f) * factor);
        }
        expected.Add(0f);
        expected.Add(0f);
        Assert.Equal(expected, seen);
        Assert.Equal(5f, rect.anchoredPosition.x);
    }

    /// <summary>
    /// Both axes are rounded to whole units and compared with the end (10, 2). An offset of (0.4,
    /// -0.3) gives (10.4, 1.7), which rounds to the end and stays; 10.6 rounds to 11, and 3.5 does
    /// not round to 2, so those move.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.4f, -0.3f, true)]
    [InlineData(0.6f, 0f, false)]
    [InlineData(0f, 1.5f, false)]
    public void MoveRect_on_a_rectangle_resting_at_its_end_to_the_nearest_unit_does_nothing(float dx, float dy, bool stays)
    {
        var rect = f.Playing.collectableItemViewTrans!;
        var resting = new Vec2(10f + dx, 2f + dy);
        rect.anchoredPosition = resting;

        f.Views.MoveRect(rect, new Vec2(10f, 100f), new Vec2(10f, 2f), 0.5f);

        // A move that does run has already changed the position here, because its first frame is
        // applied at once.
        Assert.Equal(stays, rect.anchoredPosition == resting);
        f.Seconds(1);
        Assert.Equal(stays ? resting : new Vec2(10f, 2f), rect.anchoredPosition);
    }

    [Fact]
    public void ScaleRect_always_starts_over_from_its_start_scale_with_z_at_zero()
    {
        var rect = f.Revive.reviveSliderViewTrans!;
        // Already at the end scale, where MoveRect would do nothing; ScaleRect must still start
        // from zero.
        rect.transform.localScale = Vec3.one;

        f.Views.ScaleRect(rect, Vec2.zero, Vec2.one, 0.5f);
        Assert.True(rect.transform.localScale.x < 1e-4f);
        Assert.Equal(0f, rect.transform.localScale.z);
        // With the frame applied by the call, 14 steps make 15 frames, or 0.25 of the 0.5 seconds,
        // where the curve passes through one half.
        f.Host.Step(14);
        Assert.Equal(new Vec3(0.5f, 0.5f, 0f), rect.transform.localScale);
        f.Seconds(1);
        Assert.Equal(new Vec3(1f, 1f, 0f), rect.transform.localScale);
    }

    [Fact]
    public void Two_notifications_four_tenths_apart_disappear_half_a_second_after_the_first()
    {
        var note = f.Views.notificationViewer!;
        f.Views.ShowNotification();
        Assert.True(note.activeSelf);
        f.Seconds(0.4);
        f.Views.ShowNotification();
        // 0.4 seconds is 24 frames, so 5 more make 29 and the note still shows. The 30th ends the
        // first call's half second, and the second call does not extend it.
        f.Host.Step(5);
        Assert.True(note.activeSelf);
        f.Host.Step(1);
        Assert.False(note.activeSelf);
        // Runs past the end of the second call's own half second to prove that it does not bring
        // the note back.
        f.Seconds(0.5);
        Assert.False(note.activeSelf);
    }

    [Fact]
    public void The_level_line_counts_the_packaged_levels_each_time()
    {
        f.Views.updateLevelText(2);
        Assert.Equal("LEVEL: 2/3", f.Views.currentlevelTxt!.text);

        // A second fixture without levels must give 0, so the total comes from each engine's own
        // resources.
        var empty = new ScreensFixture();
        empty.Views.updateLevelText(1);
        Assert.Equal("LEVEL: 1/0", empty.Views.currentlevelTxt!.text);
    }

    [Fact]
    public void The_click_sound_plays_through_the_sound_service()
    {
        // Drops sounds from set-up, so the history holds just this click.
        f.Engine.Audio.ClearHistory();
        f.Views.PlayClickButtonSound();
        Assert.Equal(new[] { "click" }, f.Engine.Audio.History);
    }

    [Fact]
    public void Without_a_ready_video_the_double_diamond_button_stays_hidden()
    {
        var button = f.Views.rewardedVideoButton!.gameObject;
        // Switched on first, so that being hidden afterwards is the call's doing.
        button.SetActive(true);
        f.Views.showRewardedVideoButton();
        Assert.False(button.activeSelf);

        // The click records the reward kind even with no video ready.
        f.Views.rewardedButtonClicked();
        Assert.Equal(RewardGiveType.DIAMOND_REWARD, f.Views.rewardGiventype);
    }

    [Fact]
    public void A_level_problem_covers_the_screen_until_the_next_scene_reports_and_its_button_goes_home()
    {
        using var world = f.Engine.Enter();
        // The panel's button goes through the loading scene, which the fixture does not register
        // itself.
        f.Engine.Scenes.Register("Loading", e => LoadingContent.BuildLoadingScene(e));
        f.Views.OnLoadingSceneDone("Ingame");
        f.Views.ShowLevelProblem("Level 9 could not be loaded", "The level file is not JSON.");
        var panel = f.Views.levelProblemView!;

        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("Level 9 could not be loaded", panel.titleText!.text);
        Assert.Equal("The level file is not JSON.", panel.reasonText!.text);

        f.Tap(panel.gameObject.FindChild("HomeButton")!.GetComponent<RectTransform>()!);
        f.Seconds(0.25);
        Assert.Equal("Loading", f.Engine.Scenes.activeSceneName);
        Assert.Equal("Home", SceneLoader.targetScene);
        // The problem panel outlives the scene change; it goes away when the loading scene starts
        // and reports, one step later.
        f.Host.Step(1);
        Assert.False(panel.gameObject.activeSelf);
    }
}
