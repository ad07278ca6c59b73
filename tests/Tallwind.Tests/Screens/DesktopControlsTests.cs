/*
 * Runs a whole in-game world, built by IngameFixture from a level text, and feeds it keys, taps
 * and focus changes to check pausing, jumping, dialogues and the course bar. A test gives its
 * input, steps the host so that frames read it, and only then asserts. Jumps are not held against
 * fixed numbers: PathAfterTap records a run in a world of its own, and the run under test must
 * match it position by position. That works only while both runs use the same level and the same
 * count of frames before the input.
 */
using Tallwind.Platform;
using Tallwind.Tests.Gameplay;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>The desktop player's extras: keys that tap, the pause panel, Enter on dialogues and the course bar.</summary>
// A frame's allocation count, seen to pick up a few kilobytes now and then while every core is busy with
// other tests' worlds, is read while the process runs nothing else.
[Collection(ProcessWide.Name)]
public class DesktopControlsTests
{
    /// <summary>
    /// Holds no moving obstacle. The reference run and the run under test both load it, so that
    /// only the input can make their paths differ.
    /// </summary>
    private static readonly string Plain = IngameFixture.Level(items: IngameFixture.Item(3f, 30f));

    /// <summary>
    /// The obstacle swings in x between -3 and 3, so its position tells whether the course is
    /// running or stopped.
    /// </summary>
    private static readonly string WithMover = IngameFixture.Level(
        items: IngameFixture.Item(3f, 30f),
        mover: "{\"ObstacleID\":\"Obstacle_1\",\"Position\":{\"x\":0,\"y\":12},\"HexColor\":\"FF0000\",\"LimitLeftXAxis\":-3,\"LimitRightXAxis\":3,\"MovingTime\":1}");

    private static PauseViewController PauseOf(IngameFixture f) => f.views.gameObject.GetComponentInChildren<PauseViewController>()!;

    /// <summary>
    /// Advances the world by the given frames and samples after each one, so the first entry is the
    /// position one frame on, not the starting one.
    /// </summary>
    private static List<Vec3> Path(IngameFixture f, int frames)
    {
        var path = new List<Vec3>();
        for (var i = 0; i < frames; i++)
        {
            f.host.Step(1);
            path.Add(f.player.transform.position);
        }
        return path;
    }

    /// <summary>The player's path after a pointer press on a world x (or none), from a fresh attempt.</summary>
    private static List<Vec3> PathAfterTap(float? worldX, int frames = 90)
    {
        using var f = IngameFixture.Start(Plain);
        // Tests that compare paths step the same ten frames before their own input. Another count
        // would shift one list against the other.
        f.host.Step(10);
        // The value is added to the player's own x: 0 presses on the player, -20 presses 20 units
        // to its left. Null leaves the run without a press.
        if (worldX is { } x)
        {
            f.TapWorld(f.player.transform.position.x + x, f.player.transform.position.y);
        }
        return Path(f, frames);
    }

    [Theory]
    [InlineData(Key.Space, 0f)]
    [InlineData(Key.Up, 0f)]
    [InlineData(Key.Left, -20f)]
    [InlineData(Key.Right, 20f)]
    public void A_key_jumps_exactly_as_a_tap_at_the_players_x_or_at_the_longest_jump_to_its_side(Key key, float tapOffset)
    {
        var expected = PathAfterTap(tapOffset);

        using var f = IngameFixture.Start(Plain);
        f.host.Step(10);
        f.host.PressKey(key);
        var actual = Path(f, expected.Count);

        // The lists are compared entry by entry, so a key that jumped even one frame later than
        // the tap would fail.
        Assert.Equal(expected, actual);
        // Without this check the test would also pass if neither the key nor the tap moved the
        // player.
        Assert.NotEqual(PathAfterTap(null), actual);
        Assert.False(f.engine.Input.primaryHeld, "the key's tap ends within its frame");
    }

    [Fact]
    public void A_key_held_down_with_repeats_jumps_once()
    {
        var once = PathAfterTap(0f);

        using var f = IngameFixture.Start(Plain);
        f.host.Step(10);
        // The four presses are queued before a frame runs. Path then steps through them while it
        // records, and a second jump would bend the path away from the single one.
        for (var i = 0; i < 4; i++)
        {
            f.host.PressKeyAt(f.host.NextFrame + i, Key.Space); // down in four frames running: one press and its repeats
        }
        Assert.Equal(once, Path(f, once.Count));
    }

    [Fact]
    public void Esc_stops_the_course_and_the_player_and_taps_under_the_panel_do_not_jump()
    {
        using var f = IngameFixture.Start(WithMover);
        var pause = PauseOf(f);
        var mover = FindMover(f);
        f.host.Step(20);

        f.host.PressKey(Key.Escape);
        f.host.Step(1);
        Assert.True(pause.isPaused);
        Assert.True(pause.pausePanel!.activeSelf);
        Assert.Equal(0f, f.engine.Time.timeScale);
        // Both positions are taken after the frame that paused, so what moved before the pause
        // took hold does not count.
        var held = mover.transform.position;
        var player = f.player.transform.position;

        // Beside the pause card, on the backdrop that covers the course.
        f.TapWorld(-4f, 6f);
        f.host.Step(60);
        Assert.Equal(held, mover.transform.position);
        Assert.Equal(player, f.player.transform.position);

        f.host.PressKey(Key.Escape);
        f.host.Step(1);
        Assert.False(pause.isPaused);
        Assert.False(pause.pausePanel.activeSelf);
        Assert.Equal(1f, f.engine.Time.timeScale);
        // Five frames are enough for the obstacle to leave the place it was held at.
        f.host.Step(5);
        Assert.NotEqual(held, mover.transform.position);
        // The player has not moved even now, so the tap made during the pause was dropped and not
        // kept for the resume.
        Assert.Equal(player, f.player.transform.position);
    }

    [Fact]
    public void The_tap_on_resume_does_not_also_jump_and_the_next_tap_does()
    {
        using var f = IngameFixture.Start(Plain);
        var pause = PauseOf(f);
        f.host.Step(10);
        f.engine.Window.isFocused = false;
        f.host.Step(1);
        Assert.True(pause.isPaused);
        f.engine.Window.isFocused = true;
        f.host.Step(30);
        Assert.True(pause.isPaused, "getting the focus back does not resume by itself");

        var start = f.player.transform.position;
        var resume = pause.pausePanel!.GetComponentInChildren<Button>()!;
        // The search returns the first button found in the panel. This makes sure it is the one to
        // resume, as the press below would otherwise test another button.
        Assert.Equal("ResumeButton", resume.gameObject.name);
        var r = RectTransform.Of(resume.gameObject).GetScreenRect();
        // The rectangle and the press count y from opposite edges of the screen, hence the flip: a
        // centre at 300 on a screen 1000 high is pressed at 700.
        f.host.Press(new Vec2(r.center.x, f.engine.Screen.height - r.center.y));
        f.host.Step(30);
        Assert.False(pause.isPaused);
        Assert.Equal(start, f.player.transform.position);

        // Shows that jumping works again, so the still player above is due to the resume tap being
        // used up and not to dead input.
        f.TapWorld(start.x, start.y);
        f.host.Step(10);
        Assert.True(f.player.transform.position.y > start.y);
    }

    /// <summary>
    /// Each name is matched by the switch in the test below. A name without a case of its own would
    /// fall to the default and run Revive.
    /// </summary>
    public static TheoryData<string> NotPlaying => new() { "GameOver", "CompletedLevel", "Revive" };

    [Theory]
    [MemberData(nameof(NotPlaying))]
    public void Only_an_attempt_being_played_can_be_paused(string state)
    {
        using var f = IngameFixture.Start(Plain);
        switch (state)
        {
            case "GameOver": f.manager.GameOver(); break;
            case "CompletedLevel": f.manager.CompletedLevel(); break;
            default: f.manager.Revive(); break;
        }
        // Both ways into a pause are tried in turn, first the key and then the loss of focus.
        f.host.PressKey(Key.Escape);
        f.host.Step(1);
        f.engine.Window.isFocused = false;
        f.host.Step(1);

        Assert.False(PauseOf(f).isPaused);
        Assert.Equal(1f, f.engine.Time.timeScale);
    }

    [Fact]
    public void Home_on_the_pause_panel_runs_the_clock_again_and_goes_home_through_the_loading_scene()
    {
        using var f = IngameFixture.Start(Plain);
        f.engine.Scenes.Register("Loading", e => LoadingContent.BuildLoadingScene(e));
        f.engine.Scenes.Register("Home", e => e.CreateObject("Home"));
        var pause = PauseOf(f);
        f.host.Step(10);
        f.host.PressKey(Key.Escape);
        f.host.Step(1);

        // Called directly, and the next three checks run before another frame, so the clock, the
        // panel and the player must be dealt with inside the call.
        pause.HomeBtn();
        Assert.Equal(1f, f.engine.Time.timeScale);
        Assert.False(pause.pausePanel!.activeSelf);
        Assert.False(f.player.enabled, "the tap on home is no jump");
        Assert.True(f.host.StepUntil(() => f.engine.Scenes.activeSceneName == "Loading", 30));
        Assert.True(f.host.StepUntil(() => f.engine.Scenes.activeSceneName == "Home", 60));
        Assert.False(pause.isPaused);
        Assert.Equal(1f, f.engine.Time.timeScale);
    }

    [Fact]
    public void Enter_confirms_the_dialogue_shown_last()
    {
        using var f = IngameFixture.Start(Plain);
        var pause = PauseOf(f);
        // The rating dialogue opens first and the pause panel second, so the first Enter has to
        // reach the pause panel.
        f.views.showRatUsDialogue();
        f.host.Step(1);
        f.host.PressKey(Key.Escape);
        f.host.Step(1);
        Assert.True(pause.isPaused);

        f.host.PressKey(Key.Enter);
        f.host.Step(1);
        Assert.False(pause.isPaused);
        // Still open after the first Enter: one press confirms one dialogue and does not run on to
        // the next.
        Assert.True(f.views.RatingDialogue!.activeSelf);

        f.host.PressKey(Key.Enter);
        f.host.Step(1);
        Assert.False(f.views.RatingDialogue.activeSelf);
        // The read falls back to 0 when nothing is stored, so a 4 shows that Enter worked the
        // dialogue's button and did not merely hide it.
        Assert.Equal(4, f.store.GetInt(PlayerStoreKey.Rate_Game, 0));
    }

    [Fact]
    public void Enter_with_no_dialogue_open_does_nothing()
    {
        using var f = IngameFixture.Start(Plain);
        var start = f.player.transform.position;
        f.host.PressKey(Key.Enter);
        f.host.Step(30);
        Assert.Equal(start, f.player.transform.position);
        Assert.Equal(IngameState.Ingame_Playing, f.manager.IngameState);
    }

    [Fact]
    public void The_course_bar_is_empty_at_the_start_follows_the_player_up_and_is_full_once_the_level_is_completed()
    {
        using var f = IngameFixture.Start(Plain);
        var bar = f.views.gameObject.GetComponentInChildren<CourseProgressController>()!;
        var finish = f.manager.finishLineController!.transform.position.y;
        f.host.Step(1);
        Assert.Equal(0f, bar.fillImage!.fillAmount);

        // The fill is height over finish height: with a finish at 40 the player is put at 20, and
        // 20 / 40 gives 0.5.
        f.PlaceAt(0f, finish / 2f);
        f.host.Step(1);
        Assert.Equal(0.5f, bar.fillImage.fillAmount, 3);

        // Below the start the share would be negative, and the bar has to stay at 0.
        f.PlaceAt(0f, -1f);
        f.host.Step(1);
        Assert.Equal(0f, bar.fillImage.fillAmount);

        // The player was last put at -1, so the full bar comes from the completed state and not
        // from the height.
        f.manager.CompletedLevel();
        f.host.Step(1);
        Assert.Equal(1f, bar.fillImage.fillAmount);
    }

    [Fact]
    public void Frames_of_play_and_of_pause_allocate_nothing_in_the_background_and_the_desktop_controls()
    {
        using var f = IngameFixture.Start(WithMover);
        // Lets what is allocated once, at the start of play, happen before the count begins.
        f.host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(600); // a picture's hold and fade and the next one's start, particles all along
        var playing = GC.GetAllocatedBytesForCurrentThread() - before;

        PauseOf(f).Pause();
        // The frame in which the panel appears is left out of the count. Only the steady pause
        // must allocate nothing.
        f.host.Step(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(120);
        var paused = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, playing);
        Assert.Equal(0, paused);
    }

    /// <summary>
    /// Single throws unless the world holds exactly one moving obstacle, so this serves the
    /// WithMover level only.
    /// </summary>
    private static GameObject FindMover(IngameFixture f)
    {
        var all = new List<MoverObstacleController>();
        f.engine.FindAll(all);
        return all.Single().gameObject;
    }
}
