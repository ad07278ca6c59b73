/*
 * Runs the level-selection screen over the packaged levels and checks how its tiles are grouped,
 * scrolled and used to watch replays. A test seeds the store through Reach where it needs
 * progress, then starts the LevelManager scene, and reads the tiles back through Tiles. Seeding
 * comes before the start, because the screen takes its open, completed and current levels from the
 * store. The replay tests go on into the Ingame scene by tapping a tile's watch button, and step
 * frames until the level ends or the player takes over.
 */
using Tallwind.Platform;
using Tallwind.Tests.Ui;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The level selection over the packaged levels: groups, the current level in view, and watching a replay.</summary>
public sealed class LevelSelectionGroupsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so progress seeded in one case cannot reach
    /// the next.
    /// </summary>
    private readonly FlowFixture f = new(resources: GameResources.Packaged());

    /// <summary>
    /// Counted from the resources rather than written down, so the tests keep working when levels
    /// are added or removed.
    /// </summary>
    private int Packaged => f.Engine.Resources.Count("Levels");

    /// <summary>
    /// Leaves the store as if the levels below the given one were completed: Reach(3) marks levels
    /// 2 and 3 as opened, then stores 3 as both the saved and the highest level. Level 1 gets no
    /// mark, since the screen opens it without one.
    /// </summary>
    private void Reach(int level)
    {
        for (var n = 2; n <= level; n++)
        {
            f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + n, 1);
        }
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
        f.Store.SetInt(PlayerStoreKey.MAX_VAL, level);
    }

    /// <summary>
    /// Tests index this list with level - 1, so they depend on FindAll returning the tiles in level
    /// order.
    /// </summary>
    private List<level_button_new> Tiles()
    {
        var all = new List<level_button_new>();
        f.Engine.FindAll(all);
        return all;
    }

    [Fact]
    public void Each_run_of_levels_sharing_a_background_colour_is_one_titled_group()
    {
        f.Start(SceneNames.LevelManager);

        var groups = new List<GameObject>();
        foreach (var tile in Tiles())
        {
            // A tile sits two transforms below its group, so a change to the nesting of the list
            // breaks this walk.
            var group = tile.transform.parent!.parent!.gameObject;
            if (!groups.Contains(group))
            {
                groups.Add(group);
            }
        }
        var colours = Enumerable.Range(1, Packaged).Select(n => LevelData.FromJson(f.Engine.Resources.LoadText($"Levels/{n}"))!.topBackgroundColorHex).ToList();
        // Counts the places where the colour differs from the level before, not the distinct
        // colours: A A B A gives three runs, so a colour that comes back later starts a new group.
        var runs = colours.Where((c, i) => i == 0 || c != colours[i - 1]).Count();
        Assert.Equal(Packaged, Tiles().Count);
        Assert.Equal(runs, groups.Count);
        var titles = new List<Text>();
        groups[0].GetComponentsInChildren(titles);
        Assert.Contains(titles, t => t.text == "LEVELS 1-5");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(23)]
    [InlineData(40)]
    public void The_current_level_is_scrolled_into_view_when_the_screen_opens(int current)
    {
        // Clamped so that a case beyond the last packaged level checks the last tile instead of
        // indexing past the list.
        Reach(Math.Min(current, Packaged));

        f.Start(SceneNames.LevelManager);
        f.Step(1);

        var view = RectTransform.Of(f.Selection.LevelScroll!.gameObject).GetCanvasRect();
        var tile = RectTransform.Of(Tiles()[Math.Min(current, Packaged) - 1].gameObject).GetCanvasRect();
        // Both edges have to lie within the view, so a tile that is cut off at the top or bottom
        // fails.
        Assert.InRange(tile.yMin, view.yMin, view.yMax);
        Assert.InRange(tile.yMax, view.yMin, view.yMax);
    }

    [Fact]
    public void The_start_here_arrow_rides_along_with_the_list_as_it_is_dragged()
    {
        f.Start(SceneNames.LevelManager);
        f.Step(1);
        var hint = RectTransform.Of(f.Engine.Find("TutorialHint")!);
        var first = RectTransform.Of(Tiles()[0].gameObject);
        var list = RectTransform.Of(f.Selection.LevelScroll!.gameObject).GetScreenRect();
        // The arrow's offset from the first tile before the drag. It has to be the same
        // afterwards, within half a unit, whatever distance the list moved.
        var pointsAt = hint.GetCanvasRect().center - first.GetCanvasRect().center;
        var tileBefore = first.GetCanvasRect().center;

        // Held across frames: the engine's own frames, since the headless host lets go before each of its own.
        var input = f.Engine.Input;
        // Screen rectangles count y downwards and the pointer counts it upwards, hence the
        // subtraction from the screen height.
        var from = new Vec2(list.center.x, f.Engine.Screen.height - list.center.y);
        input.PressPrimary(from);
        f.Engine.Frame();
        for (var i = 1; i <= 6; i++)
        {
            // Six moves of 40 take the pointer 240 up in all, measured from the press point and
            // not from the last move.
            input.MovePrimary(from + new Vec2(0f, i * 40f));
            f.Engine.Frame();
        }
        input.ReleasePrimary();
        f.Seconds(1);

        Assert.True(first.GetCanvasRect().center.y - tileBefore.y > 200f, "the list was dragged up");
        Approx.Equal(pointsAt, hint.GetCanvasRect().center - first.GetCanvasRect().center, 0.5f);
    }

    /// <summary>
    /// A negative notch moves the content up by one wheelStep, so -3 gives three steps. The list
    /// opens at its top on a fresh store, so a positive notch has nowhere to go and gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(-3f, 3)]
    [InlineData(1f, 0)]
    public void The_mouse_wheel_over_the_list_scrolls_it_a_step_a_notch_and_stops_at_the_top(float notches, int steps)
    {
        f.Start(SceneNames.LevelManager);
        f.Step(1);
        var scroll = f.Selection.LevelScroll!;
        var content = scroll.content!;
        var topBefore = content.GetCanvasRect().yMax;

        Wheel(RectTransform.Of(scroll.gameObject), notches);

        Approx.Equal(steps * scroll.wheelStep, content.GetCanvasRect().yMax - topBefore, 0.5f);
    }

    [Fact]
    public void The_mouse_wheel_away_from_the_list_leaves_it_where_it_is()
    {
        f.Start(SceneNames.LevelManager);
        f.Step(1);
        var content = f.Selection.LevelScroll!.content!;
        var topBefore = content.GetCanvasRect().yMax;

        // The same turn over the list would move it two steps, so an unchanged top shows that the
        // pointer's place decides.
        Wheel(RectTransform.Of(f.Selection.currentlevelTxt!.gameObject), -2f);

        Assert.Equal(topBefore, content.GetCanvasRect().yMax);
    }

    /// <summary>The pointer over the middle of <paramref name="over"/> and the wheel turned there for a frame.</summary>
    private void Wheel(RectTransform over, float notches)
    {
        var r = over.GetScreenRect();
        f.Engine.Input.MovePrimary(new Vec2(r.center.x, f.Engine.Screen.height - r.center.y));
        f.Engine.Input.Scroll(notches);
        f.Step(1);
    }

    [Fact]
    public void Only_completed_levels_offer_their_replay()
    {
        // With level 3 current, levels 1 and 2 are completed. Level 3 is open but unfinished and
        // level 4 is locked, so neither of them offers a replay.
        Reach(3);

        f.Start(SceneNames.LevelManager);

        Assert.Equal(new[] { true, true, false, false }, Tiles().Take(4).Select(t => t.watchButton!.gameObject.activeSelf).ToArray());
    }

    // A replay was found for the starting character; a smaller one would jump into other places.
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(2, 18f)]
    [InlineData(17, 0f)]
    [InlineData(17, 18f)]
    public void Watching_a_replay_plays_the_level_to_its_finish_with_rings_at_the_taps_and_earns_nothing(int level, float sizeReduction)
    {
        using var world = f.Engine.Enter();
        // One level past the watched one, so that the watched level counts as completed and its
        // tile shows the watch button.
        Reach(level + 1);
        f.Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 10);
        f.Store.SetFloat(PlayerStoreKey.PLAYER_SIZE, sizeReduction);
        f.Start(SceneNames.LevelManager);

        f.Tap(Tiles()[level - 1].watchButton!);

        Assert.Equal(SceneNames.Ingame, f.Scene);
        f.Step(1);
        var rings = 0;
        for (var i = 0; i < 3600 && SceneSingletons.Ingame(f.Engine)!.IngameState == IngameState.Ingame_Playing; i++)
        {
            f.Step(1);
            // A flag rather than a count: it turns 1 on the first frame that has a TapRing and
            // stays 1 after the ring has gone.
            rings = Math.Max(rings, f.Engine.Find("TapRing") is null ? rings : 1);
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, SceneSingletons.Ingame(f.Engine)!.IngameState);
        Assert.Equal(level, SceneSingletons.Ingame(f.Engine)!.CurrentLevel);
        Assert.Equal(SceneSingletons.Ingame(f.Engine)!.totalCollectableItem, SceneSingletons.Ingame(f.Engine)!.collectedItem);
        Assert.Equal(1, rings);
        f.Step(2);
        // Diamonds, saved level and highest level still hold what was seeded before the replay,
        // although the level ended as completed.
        Assert.Equal(10, f.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Equal(level + 1, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(level + 1, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
    }

    // The pause panel takes the resume tap; the replay waits out the pause with the game and finishes as it would have.
    [Theory]
    [InlineData(2, "escape")]
    [InlineData(2, "resume button")]
    public void A_pause_while_watching_holds_the_replay_with_the_game_and_its_taps_take_nothing_over(int level, string resume)
    {
        Reach(level + 1);
        f.Start(SceneNames.LevelManager);
        f.Tap(Tiles()[level - 1].watchButton!);
        f.Step(120);

        f.Host.PressKey(Key.Escape);
        f.Step(40);
        var pause = f.Find<PauseViewController>()!;
        Assert.True(pause.isPaused);
        if (resume == "escape")
        {
            // The same key that opened the pause closes it again; the other case resumes with a
            // pointer tap on the button.
            f.Host.PressKey(Key.Escape);
            f.Step(1);
        }
        else
        {
            f.Tap(f.Engine.Find("ResumeButton")!.GetComponent<Button>()!);
        }

        Assert.False(pause.isPaused);
        // Checked right after resuming, because a resume tap that also reached the level would end
        // the watching, as a player's own tap does.
        Assert.Equal(AttemptReplay.Watching, SceneSingletons.Ingame(f.Engine)!.replay);
        Assert.True(f.Host.StepUntil(() => SceneSingletons.Ingame(f.Engine)!.IngameState != IngameState.Ingame_Playing, 3600));
        Assert.Equal(IngameState.Ingame_CompletedLevel, SceneSingletons.Ingame(f.Engine)!.IngameState);
    }

    [Fact]
    public void A_tap_of_the_players_own_hands_the_level_back()
    {
        using var world = f.Engine.Enter();
        Reach(3);
        f.Start(SceneNames.LevelManager);
        f.Tap(Tiles()[0].watchButton!);
        f.Step(30);
        Assert.NotNull(f.Engine.Find("ReplayWatch"));

        // A press in the world rather than on a button counts as the player's own tap. ReplayWatch
        // goes, while the same level plays on.
        f.Host.PressWorld(new Vec2(0f, 0f));
        f.Step(1);

        Assert.Null(f.Engine.Find("ReplayWatch"));
        Assert.Equal(IngameState.Ingame_Playing, SceneSingletons.Ingame(f.Engine)!.IngameState);
    }
}
