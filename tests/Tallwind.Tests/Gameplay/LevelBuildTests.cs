/*
 * Feeds hand-written level JSON to the game and checks what the level build leaves behind. A test
 * makes its text with the IngameFixture builders or the small record helpers at the end of the
 * class, starts a fixture on it, then reads the manager, the scene, the views, the store and the
 * log. Good levels are checked for placement and for values handed to obstacles and player; bad
 * ones for a reason in levelProblem and for the absence of side effects. FindObstacle looks up a
 * placed obstacle by its kind.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Gameplay;

public sealed class LevelBuildTests
{
    /// <summary>
    /// Level text and the highest y expected from it. The maximum starts at 0: an item at -3 and a
    /// block at -0.5 still give 0, so the finish line stands at 15. In the third row the mover at
    /// 42.5 beats the items at 4 and the rotator at 12, which puts the line at 57.5.
    /// </summary>
    public static TheoryData<string, float> HighestCases => new()
    {
        { IngameFixture.Level(items: IngameFixture.Item(0, -3), single: IngameFixture.Block(1, -0.5f)), 0f },
        { IngameFixture.Level(items: IngameFixture.Item(0, 4) + "," + IngameFixture.Item(1, 4)), 4f },
        { IngameFixture.Level(items: IngameFixture.Item(0, 4), mover: Mover(0, 42.5f), rotator: Rotator(0, 12)), 42.5f },
        { IngameFixture.Level(scaler: Scaler(0, 9), scroller: Scroller(0, 8.5f)), 9f },
        { IngameFixture.Level(), 0f },
    };

    [Theory]
    [MemberData(nameof(HighestCases))]
    public void The_finish_line_stands_15_above_the_highest_element_and_never_below_15(string level, float highest)
    {
        using var f = IngameFixture.Start(level);

        Assert.Equal(highest, f.manager.highestYPos);
        Assert.Equal(new Vec3(0f, highest + 15f, 0f), f.scene.finishLine.transform.position);
        // The dots must be hidden after the build, because reaching the finish is what switches
        // them on.
        Assert.False(f.scene.finishLine.dotsFallEffect.gameObject.activeSelf);
    }

    [Fact]
    public void Items_are_placed_in_file_order_with_their_depth_and_obstacles_at_depth_0_with_a_flat_scale()
    {
        // The colour is unreadable on purpose. For a static obstacle that does not stop the build:
        // it falls back to Tangerine, whereas a scroller, mover or scaler with a bad colour is
        // refused.
        var level = IngameFixture.Level(
            lives: 4,
            items: IngameFixture.Item(1, 2, 0.5f) + "," + IngameFixture.Item(-1, 1, -2f) + "," + IngameFixture.Item(0, 3),
            single: "{\"ObstacleID\":\"Obstacle_2\",\"Position\":{\"x\":2,\"y\":6},\"Angles\":{\"x\":0,\"y\":0,\"z\":30},\"Scale\":{\"x\":2,\"y\":0.5},\"HexColor\":\"not a colour\"}");
        using var f = IngameFixture.Start(level);

        var items = f.manager.listCollectableItemControl;
        // The comparison is ordered, so it also proves file order. The third item gives no depth
        // and lands at 0.
        Assert.Equal(new[] { new Vec3(1, 2, 0.5f), new Vec3(-1, 1, -2f), new Vec3(0, 3, 0) }, items.Select(i => i.transform.position));
        Assert.All(items, i => Assert.True(i.gameObject.activeSelf));
        Assert.Equal(3, f.manager.totalCollectableItem);
        Assert.Equal(4, f.manager.numberOfLifes);
        Assert.Equal(4, f.player.numberOfLifes);

        var spike = FindObstacle(f, ObstacleType.SINGLE_STATIC);
        Assert.Equal("Obstacle_2", spike.obstacleID);
        Assert.Equal(new Vec3(2, 6, 0), spike.transform.position);
        Assert.Equal(30f, spike.transform.eulerAngles.z);
        Assert.Equal(new Vec3(2, 0.5f, 0), spike.transform.localScale);
        Assert.True(spike.gameObject.activeSelf);
        Assert.Equal(GameplayPalette.Tangerine, spike.gameObject.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void Each_obstacle_kind_gets_its_record_through_its_set_up_before_its_first_frame()
    {
        // Every value differs from its neighbours, so a mixed-up field shows. The numbers 2 and 3
        // must arrive as ScrollType.RIGHT and LerpType.EaseInOutQuad, and neither the mover nor
        // the rotator states a delay, so 0.5 is what they get without one.
        var level = IngameFixture.Level(
            scroller: "{\"ObstacleID\":\"Obstacle_2\",\"Position\":{\"x\":0,\"y\":4},\"HexColor\":\"00FF00\",\"ScrollingSpeed\":2.5,\"ScrollType\":2}",
            mover: "{\"ObstacleID\":\"Obstacle_3\",\"Position\":{\"x\":1,\"y\":5},\"HexColor\":\"0000FF\",\"LimitLeftXAxis\":-3,\"LimitRightXAxis\":3,\"MovingTime\":1.5,\"LerpType\":3}",
            rotator: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":6},\"RotateAngle\":-45,\"RotatingSpeed\":90}",
            scaler: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":7},\"HexColor\":\"FF8000\",\"MinScale\":{\"x\":0.5,\"y\":0.5},\"MaxScale\":{\"x\":2,\"y\":2}}");
        using var f = IngameFixture.Start(level);

        var scroller = FindObstacle(f, ObstacleType.SCROLLER).gameObject.GetComponent<ScrollerObstacleController>()!;
        Assert.Equal((2.5f, ScrollType.RIGHT), (scroller.ScrollingSpeed, scroller.ScrollType));
        Assert.Equal(new ColorRGBA(0, 1, 0, 1), scroller.containerTrans.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!.color);
        var mover = FindObstacle(f, ObstacleType.MOVER).gameObject.GetComponent<MoverObstacleController>()!;
        Assert.Equal((-3f, 3f, 1.5f, 0.5f, LerpType.EaseInOutQuad), (mover.LimitLeftXAxis, mover.LimitRightXAxis, mover.MovingTime, mover.MovingDelay, mover.LerpType));
        var rotator = FindObstacle(f, ObstacleType.ROTATOR).gameObject.GetComponent<RotatorObstacleController>()!;
        Assert.Equal((-45f, 90f, 0.5f), (rotator.RotateAngle, rotator.RotatingSpeed, rotator.RotatingDelay));
        var scaler = FindObstacle(f, ObstacleType.SCALER).gameObject.GetComponent<ScalerObstacleController>()!;
        // The scaler stands at its MinScale, with depth 0, because its scaling has not moved it
        // yet.
        Assert.Equal(new Vec3(0.5f, 0.5f, 0f), scaler.transform.localScale);
        Assert.Equal(Utilities.HexToColor("FF8000"), scaler.ObstacleColor);
    }

    /// <summary>
    /// Level text (null: no file for level 1) and a part of the reason expected. Records are
    /// counted from 1 within their kind, so a bad second rotator is "rotator 2" even though the
    /// first is valid. Template names are case-sensitive, and a colour with a leading # or only
    /// five digits is refused.
    /// </summary>
    public static TheoryData<string?, string> BadLevels => new()
    {
        { null, "There is no level file \"Levels/1\"." },
        { "   \n ", "The level file is empty." },
        { "{\"NumberOfLifes\":", "not JSON" },
        { "[1,2]", "must be a JSON object" },
        { IngameFixture.Level(single: IngameFixture.Block(0, 3, "obstacle_1")), "static obstacle 1 names the template \"obstacle_1\"" },
        { IngameFixture.Level(rotator: Rotator(0, 2) + "," + "{\"ObstacleID\":\"Obstacle_9\"}"), "rotator 2 names the template \"Obstacle_9\"" },
        { IngameFixture.Level(mover: "{\"ObstacleID\":\"Obstacle_1\",\"HexColor\":\"#FF0000\"}"), "mover 1 has the colour \"#FF0000\"" },
        { IngameFixture.Level(scroller: "{\"ObstacleID\":\"Obstacle_1\",\"HexColor\":\"\"}"), "scroller 1 has the colour \"\"" },
        { IngameFixture.Level(scaler: "{\"ObstacleID\":\"Obstacle_1\",\"HexColor\":\"12345\"}"), "scaler 1 has the colour \"12345\"" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_that_cannot_be_built_places_nothing_starts_no_attempt_logs_why_and_writes_nothing(string? text, string reason)
    {
        // Level 2 is packaged in every row, so a missing level 1 is reported as a missing file and
        // not as a number past the last level.
        var levels = new LevelTexts().Level(2, IngameFixture.Level());
        if (text is not null)
        {
            levels.Level(1, text);
        }
        using var f = IngameFixture.Start(null, s =>
        {
            s.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 1);
            s.SetInt(PlayerStoreKey.SOUND_PPK, 1);
            s.SetInt(PlayerStoreKey.MUSIC_PPK, 1);
        }, levels: levels, start: false);
        // Taken before the test steps the host, so the last assertion also catches writes made
        // while the level is being loaded.
        var before = f.store.Snapshot().ToList();

        // After the failed build, completing and continuing are called as well: without an attempt
        // they must neither broadcast a state nor advance the saved level.
        f.host.Step(3);
        f.manager.CompletedLevel();
        f.manager.SetContinueGame();

        Assert.Contains(reason, f.manager.levelProblem);
        var panel = f.views.levelProblemView!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("Level 1 could not be loaded", panel.titleText!.text);
        Assert.Contains(reason, panel.reasonText!.text);
        Assert.Contains(f.host.Log.Lines, l => l.StartsWith("Level 1 could not be loaded: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Empty(f.manager.listCollectableItemControl);
        var placed = new List<ObstacleIdentifier>();
        f.engine.FindAll(placed);
        Assert.Empty(placed);
        Assert.Equal(PlayerState.Player_Prepare, f.player.PlayerState);
        Assert.Empty(f.broadcasts);
        Assert.Equal(before, f.store.Snapshot());
    }

    /// <summary>
    /// The doubled backslashes reach the JSON as escapes, so the parsed name holds a real line
    /// break, which the reason must turn back into a visible \n. Long input is cut to 80 characters
    /// plus "...", for names and for numbers too large to read alike.
    /// </summary>
    public static TheoryData<string, string> QuotedInputs => new()
    {
        { IngameFixture.Level(mover: "{\"ObstacleID\":\"Obstacle\\n1\",\"HexColor\":\"FF0000\"}"), "mover 1 names the template \"Obstacle\\n1\"," },
        { IngameFixture.Level(scroller: "{\"ObstacleID\":\"Obstacle_1\",\"HexColor\":\"\\r\\nFF\\\"\"}"), "scroller 1 has the colour \"\\r\\nFF\\\"\"," },
        { IngameFixture.Level(single: IngameFixture.Block(0, 3, new string('x', 100_000))), "static obstacle 1 names the template \"" + new string('x', 80) + "...\"," },
        { "{\"NumberOfLifes\":" + new string('9', 100_000) + "}", "not the number " + new string('9', 80) + "..." },
    };

    // A reason is shown on one line of the problem panel and logged as one line, whatever the file holds.
    [Theory]
    [MemberData(nameof(QuotedInputs))]
    public void A_reason_quotes_its_input_escaped_and_cut_on_one_line(string text, string quoted)
    {
        using var f = IngameFixture.Start(text);

        // A level that built without a problem gives null here; the empty string then fails the
        // Contains check instead of throwing.
        var reason = f.manager.levelProblem ?? "";
        Assert.Contains(quoted, reason, StringComparison.Ordinal);
        Assert.Equal(-1, reason.IndexOfAny(['\n', '\r']));
        Assert.InRange(reason.Length, 1, 200);
    }

    // The life display is the view's; the build itself only hands the count on, so it costs the same for any count.
    [Fact]
    public void The_largest_life_count_builds_in_one_frame_and_reaches_the_player()
    {
        // This scene has no view manager, so no life display is built for the two billion lives.
        var (_, scene) = GameplayOnlyScene.Start(IngameFixture.Level(lives: int.MaxValue, items: IngameFixture.Item(0, 4)));

        Assert.Null(scene.ingameManager.levelProblem);
        Assert.Equal(int.MaxValue, scene.ingameManager.numberOfLifes);
        Assert.Equal(int.MaxValue, scene.player.numberOfLifes);
        Assert.Equal(IngameState.Ingame_Playing, scene.ingameManager.IngameState);
    }

    [Fact]
    public void A_saved_level_past_the_last_packaged_one_reports_all_levels_completed()
    {
        var levels = new LevelTexts().Level(1, IngameFixture.Level()).Level(2, IngameFixture.Level());
        using var f = IngameFixture.Start(null, s => s.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3), levels: levels);

        // levelProblem has three meanings: null for a level that was built, a reason for one that
        // could not be, and the empty string when no level is left to play.
        Assert.Equal("", f.manager.levelProblem);
        Assert.Equal("ALL LEVELS COMPLETED", f.views.levelProblemView!.titleText!.text);
        Assert.True(f.views.levelProblemView.gameObject.activeInHierarchy);
        Assert.Contains(f.host.Log.Lines, l => l.Contains("past the last packaged level", StringComparison.Ordinal));
        Assert.Empty(f.broadcasts);
        // The saved number stays at 3; it is neither clamped to the last level nor sent back to 1.
        Assert.Equal(3, f.store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    /// <summary>
    /// Single throws when the level holds no obstacle of the kind or more than one, so callers need
    /// exactly one of it.
    /// </summary>
    private static ObstacleIdentifier FindObstacle(IngameFixture f, ObstacleType kind)
    {
        var all = new List<ObstacleIdentifier>();
        f.engine.FindAll(all);
        return all.Single(o => o.ObstacleType == kind);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point: under a culture with decimal commas, 42.5
    /// would become 42,5 and break the JSON. The time and the lerp type are left out, which the
    /// build accepts.
    /// </summary>
    private static string Mover(float x, float y) =>
        FormattableString.Invariant($"{{\"ObstacleID\":\"Obstacle_1\",\"Position\":{{\"x\":{x},\"y\":{y}}},\"HexColor\":\"FF0000\",\"LimitLeftXAxis\":-2,\"LimitRightXAxis\":2}}");

    /// <summary>
    /// Carries no colour, since a rotator builds without one.
    /// </summary>
    private static string Rotator(float x, float y) =>
        FormattableString.Invariant($"{{\"ObstacleID\":\"Obstacle_1\",\"Position\":{{\"x\":{x},\"y\":{y}}}}}");

    /// <summary>
    /// Leaves out both scales; only the position matters to the tests that use it.
    /// </summary>
    private static string Scaler(float x, float y) =>
        FormattableString.Invariant($"{{\"ObstacleID\":\"Obstacle_2\",\"Position\":{{\"x\":{x},\"y\":{y}}},\"HexColor\":\"FFFF00\"}}");

    private static string Scroller(float x, float y) =>
        FormattableString.Invariant($"{{\"ObstacleID\":\"Obstacle_3\",\"Position\":{{\"x\":{x},\"y\":{y}}},\"HexColor\":\"00FFFF\",\"ScrollingSpeed\":3}}");
}
