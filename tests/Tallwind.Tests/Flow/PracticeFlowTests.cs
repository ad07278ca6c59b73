/*
 * Plays small made-up levels through the real scenes and checks what practice changes and what it
 * must leave alone. The constructor fills the level resources and sets up simulated ads before it
 * builds the fixture on both. A test then usually writes progress with Reach, enters an attempt
 * from a tile, the pause view or a direct call, and plays it with Jump, Climb or recorded taps.
 * The properties fetch the current scene's objects on each use, because a restart or a scene load
 * replaces them.
 */
using System.Globalization;
using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// Practice as a player meets it: entered from a level's tile or the pause view, checkpoints set by key, button and
/// gem, hits that cost nothing, the end, and the ways out; and the pause view's own buttons.
/// </summary>
public sealed class PracticeFlowTests
{
    // Two items on the way up; straight jumps 16 frames apart climb to the finish.
    private const string ClimbingLevel = """{"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}},{"Position":{"x":0,"y":12,"z":0}}]}""";

    private readonly ServiceSeams services = new();
    /// <summary>
    /// Kept in a field because some tests add a replay after the fixture is built; they do so
    /// before they open the scene that plays it.
    /// </summary>
    private readonly LevelResources levels = new();
    private readonly FlowFixture f;

    public PracticeFlowTests()
    {
        // With no loading time, a count of zero ads shown cannot be put down to an ad that was
        // still loading.
        services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f });
        // Seven identical levels, so that a player who has reached level 6 still has a locked tile
        // to check.
        for (var n = 1; n <= 7; n++)
        {
            levels.Level(n, ClimbingLevel);
        }
        f = new FlowFixture(resources: levels, services: services);
    }

    private IngameManager Ingame => SceneSingletons.Ingame(f.Engine)!;

    private PracticeHandler Practice => PracticeHandler.RegisteredFor(f.Engine)!;

    private PlayerController Player => SceneSingletons.Player(f.Engine)!;

    private PlayingViewController Playing => f.Views.IngameViewController.playingViewControl!;

    private PauseViewController Pause => f.Views.gameObject.GetComponentInChildren<PauseViewController>()!;

    private EndGameViewController End => f.Views.IngameViewController.endGameViewControl!;

    /// <summary>
    /// Writes the progress of a player who has reached the given level: for 4, the numbered entries
    /// 2, 3 and 4 are set to 1, then the saved and highest level to 4. Level 1 gets no entry. The
    /// tests call it before they load a scene.
    /// </summary>
    private void Reach(int level)
    {
        for (var n = 2; n <= level; n++)
        {
            f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + n.ToString(CultureInfo.InvariantCulture), 1);
        }
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, level);
        f.Store.SetInt(PlayerStoreKey.MAX_VAL, level);
        f.Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 4);
    }

    /// <summary>
    /// The tests use the list by position, so that tiles[1] is level 2.
    /// </summary>
    private List<level_button_new> OpenSelection()
    {
        f.Engine.Scenes.LoadScene(SceneNames.LevelManager);
        f.Step(1);
        var tiles = new List<level_button_new>();
        f.Engine.FindAll(tiles);
        return tiles;
    }

    /// <summary>
    /// Presses at the player's own x, level with the camera's centre, which makes the jump go
    /// straight up.
    /// </summary>
    private void Jump()
    {
        f.Host.PressWorld(new Vec2(Player.transform.position.x, Camera.Main(f.Engine)!.transform.position.y));
        f.Step(1);
    }

    /// <summary>
    /// A round is one frame for the jump and 15 more, which gives the 16-frame spacing the level is
    /// laid out for. A player who is not living is waited for without a tap. It stops at any end of
    /// play or after 200 rounds, so callers must assert the outcome themselves.
    /// </summary>
    private void Climb()
    {
        for (var i = 0; i < 200 && Ingame.IngameState == IngameState.Ingame_Playing; i++)
        {
            if (Player.PlayerState == PlayerState.Player_Living)
            {
                Jump();
            }
            f.Step(15);
        }
    }

    [Fact]
    public void Practice_from_a_tile_costs_no_life_and_pays_offers_counts_and_saves_nothing_and_ends_on_its_own_view()
    {
        Reach(6);
        var tiles = OpenSelection();
        Assert.All(tiles.Take(6), t => Assert.True(t.practiceButton!.gameObject.activeSelf));
        Assert.False(tiles[6].practiceButton!.gameObject.activeSelf);
        // Taken after the selection has opened, so that the comparisons below cover only what
        // practice itself writes.
        var before = f.Store.Snapshot().ToList();

        f.Tap(tiles[1].practiceButton!);
        f.Step(1);
        Assert.True(Ingame.IsPractice);
        Assert.False(Ingame.IsPlayersOwnPlay);
        Assert.Equal(2, Ingame.CurrentLevel);
        Assert.False(f.Views.PowerUpsViewHandler.gameObject.activeInHierarchy);
        Assert.True(Playing.practiceMark!.activeInHierarchy);

        // One jump takes the first gem, which sets a checkpoint, and falls back onto the start line: again and again.
        Jump();
        var wentBack = 0;
        for (var i = 0; i < 900; i++)
        {
            var going = Practice.isGoingBack;
            f.Step(1);
            // Counts the frame in which going back ends, so a return that lasts many frames adds
            // one.
            wentBack += going && !Practice.isGoingBack ? 1 : 0;
            Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
        }
        Assert.True(wentBack >= 3, $"went back {wentBack} times");
        // However often the player went back, the gem was taken once and set one checkpoint, and
        // the three lives of the level are untouched.
        Assert.Equal(1, Practice.checkpointCount);
        Assert.Equal(1, Ingame.collectedItem);
        Assert.Equal(3, Player.numberOfLifes);

        Climb();
        Assert.Equal(IngameState.Ingame_CompletedLevel, Ingame.IngameState);
        f.Seconds(1);
        Assert.Equal("PRACTICE COMPLETED !", End.levelResultTxt!.text);
        Assert.Equal("LEVEL 2", End.nextLevelTxt!.text);
        // One gem or more was collected, yet the view shows 0, because practice pays nothing.
        Assert.Equal("0", End.CoinsCollectedText!.text);
        Assert.False(End.shareBtnTrans!.gameObject.activeSelf);
        Assert.True(End.replayBtnTrans!.gameObject.activeSelf);
        Assert.False(f.Views.rewardedVideoButton!.gameObject.activeSelf);
        // Compares the whole store, so an entry added, changed or removed by practice would fail
        // here.
        Assert.Equal(before, f.Store.Snapshot().ToList());
        Assert.Equal(0, services.AdScreen.interstitialsShown);

        // Replay practises again, from nothing; Esc goes home, which ends practice.
        f.Tap(End.replayBtnTrans!);
        f.StepUntilScene(SceneNames.Loading);
        f.StepUntilScene(SceneNames.Ingame);
        Assert.True(Ingame.IsPractice);
        // No checkpoint is expressed as a count of 0 and a last checkpoint of -1, since 0 could be
        // a frame of the attempt.
        Assert.Equal((0, -1), (Practice.checkpointCount, Practice.lastCheckpoint));
        Climb();
        f.Seconds(1);
        f.Host.PressKey(Key.Escape);
        f.StepUntilScene(SceneNames.Home);
        // The handler exists only while practice is on, so null here means that practice has
        // ended.
        Assert.Null(PracticeHandler.RegisteredFor(f.Engine));
        Assert.Equal(before, f.Store.Snapshot().ToList());
    }

    [Fact]
    public void From_the_pause_view_practice_starts_the_level_again_and_the_key_and_the_button_set_checkpoints_without_a_jump()
    {
        f.Start(SceneNames.Ingame);
        f.Step(10);
        Assert.False(Ingame.IsPractice);
        f.Tap(RectTransform.Of(f.Engine.Find("PauseButton")!));
        Assert.True(Pause.isPaused);
        Assert.Equal("PAUSED", Pause.title!.text);
        f.Tap(Pause.practiceButton!.GetComponent<Button>()!);
        Assert.False(Pause.isPaused);
        Assert.True(Ingame.IsPractice);
        Assert.Equal(1, Ingame.CurrentLevel);
        // Pausing stops the clock, so the new attempt would stand still if the time scale were not
        // put back.
        Assert.Equal(1f, f.Engine.Time.timeScale);
        f.Step(10);

        var start = Player.transform.position;
        f.Tap(RectTransform.Of(f.Engine.Find("CheckpointButton")!));
        f.Step(30);
        // Thirty frames are enough for a jump to show, so an unchanged position means the tap on
        // the button did not reach play.
        Assert.Equal(start, Player.transform.position);
        Assert.Equal(1, Practice.checkpointCount);
        Assert.True(Playing.checkpointNote!.activeInHierarchy);

        f.Host.PressKey(Key.C);
        f.Step(1);
        Assert.Equal(2, Practice.checkpointCount);
        // The checkpoint belongs to the very frame that took the key.
        Assert.Equal(Practice.attemptFrame, Practice.lastCheckpoint);

        // Paused, the clock stands: no frame of the attempt to hold a checkpoint.
        f.Host.PressKey(Key.Escape);
        f.Step(1);
        Assert.Equal("PRACTICE", Pause.title!.text);
        // Practice is already on, so the pause view does not offer it.
        Assert.False(Pause.practiceButton.activeSelf);
        f.Host.PressKey(Key.C);
        f.Step(1);
        Assert.Equal(2, Practice.checkpointCount);
        f.Host.PressKey(Key.Escape);
        f.Step(2);
        // Neither C nor the pausing and resuming in between moved the player.
        Assert.Equal(start, Player.transform.position);

        // Home from the pause view ends practice; the next attempt is the player's own.
        f.Host.PressKey(Key.Escape);
        f.Step(1);
        f.Tap(Pause.homeButton!);
        f.StepUntilScene(SceneNames.Home);
        Assert.Null(PracticeHandler.RegisteredFor(f.Engine));
        f.Start(SceneNames.Ingame);
        Assert.False(Ingame.IsPractice);
    }

    [Fact]
    public void A_tap_on_the_pause_button_pauses_and_is_no_jump_nor_a_tap_that_takes_a_watched_replay_over()
    {
        // Forty taps on the centre line, 16 frames apart: frames 10, 26, 42 and so on up to 634.
        // In this string form doubled braces insert a value and single ones are plain JSON.
        levels.Replay(1, "[" + string.Join(",", Enumerable.Range(0, 40).Select(k => $$"""{"frame":{{10 + (16 * k)}},"x":0}""")) + "]");
        Reach(2);
        var tiles = OpenSelection();
        f.Tap(tiles[0].watchButton!);
        f.Step(40);
        Assert.True(Ingame.IsWatchingReplay);

        var button = RectTransform.Of(f.Engine.Find("PauseButton")!);
        f.Tap(button);
        Assert.True(Pause.isPaused);
        Assert.True(Ingame.IsWatchingReplay);
        // The height at the pause is the mark to beat: after 60 more frames a replay that still
        // runs must be above it, while one taken over would get no more taps.
        var held = Player.transform.position;
        f.Tap(Pause.gameObject.GetComponentInChildren<ConfirmKeyHandler>(includeInactive: true)!.button!);
        Assert.False(Pause.isPaused);
        f.Step(60);
        Assert.True(Ingame.IsWatchingReplay);
        Assert.True(Player.transform.position.y > held.y, "the replay climbs on");
        Assert.NotNull(f.Engine.Find("ReplayWatch"));
    }

    public static TheoryData<string> Attempts => new() { "an old level", "practice", "a watched replay" };

    /// <summary>
    /// Brings each kind of attempt on level 2 well off the start, restarts it from the pause view,
    /// and checks that the kind and the level survive while position and checkpoints do not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attempts))]
    public void Restart_on_the_pause_view_plays_the_same_attempt_again_from_its_start(string attempt)
    {
        // Added for each case, but only the watched replay plays it.
        levels.Replay(2, "[" + string.Join(",", Enumerable.Range(0, 40).Select(k => $$"""{"frame":{{10 + (16 * k)}},"x":0}""")) + "]");
        Reach(4);
        switch (attempt)
        {
            case "an old level":
                GameScenes.StartAtLevel(f.Engine, 2);
                break;
            case "practice":
                PracticeStart.Begin(f.Engine, 2);
                f.Engine.Scenes.LoadScene(SceneNames.Ingame);
                break;
            default:
                f.Tap(OpenSelection()[1].watchButton!);
                break;
        }
        f.Step(60);
        if (attempt != "a watched replay")
        {
            // The replay climbs by itself; a tap of the player's would take it over.
            Jump();
        }
        f.Step(20);
        if (attempt == "practice")
        {
            f.Host.PressKey(Key.C);
            f.Step(1);
            Assert.NotEqual(0, Practice.checkpointCount);
        }
        // Kept to prove that the restart builds a new level manager instead of resetting the old
        // one.
        var first = Ingame;
        // Makes sure the player has left the start, or the check for the zero position after the
        // restart would prove nothing.
        Assert.True(Player.transform.position.y > 1f);

        f.Host.PressKey(Key.Escape);
        f.Step(1);
        f.Tap(RectTransform.Of(f.Engine.Find("RestartButton")!));
        f.Step(1);

        Assert.NotSame(first, Ingame);
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
        Assert.Equal(2, Ingame.CurrentLevel);
        Assert.Equal(Vec3.zero, Player.transform.position);
        Assert.Equal(1f, f.Engine.Time.timeScale);
        Assert.Equal(attempt == "practice", Ingame.IsPractice);
        Assert.Equal(attempt == "a watched replay", Ingame.IsWatchingReplay);
        if (attempt == "practice")
        {
            Assert.Equal(0, Practice.checkpointCount);
        }
        // Progress stays at level 4 although level 2 was played and restarted.
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    [Fact]
    public void The_pause_view_leaves_the_player_in_sight_and_its_hint_is_on_its_card()
    {
        f.Start(SceneNames.Ingame);
        f.Step(30);
        f.Host.PressKey(Key.Escape);
        f.Step(1);
        var camera = Camera.Main(f.Engine)!;
        var bounds = Player.spriteDrawer.bounds;
        var low = camera.WorldToScreenPoint(bounds.min);
        var high = camera.WorldToScreenPoint(bounds.max);
        // Needed to turn the points over: at a height of 1000, a player between 550 and 600 from
        // the bottom becomes a rectangle that starts at 400 and is 50 high.
        var height = f.Engine.Screen.height;
        // Screen rectangles count from the top; the camera's points from the bottom.
        var player = new Rect(low.x, height - high.y, high.x - low.x, high.y - low.y);
        var texts = new List<Text>();
        f.Engine.FindAll(texts);
        // The hint is found by its wording, so changing that text breaks this line; its direct
        // parent is taken to be the card.
        var hint = texts.Single(t => t.text == "ESC TO RESUME");
        var card = RectTransform.Of(hint.transform.parent!.gameObject);

        Assert.False(hint.rectTransform.GetScreenRect().Overlaps(player), $"the hint {hint.rectTransform.GetScreenRect()} covers the player {player}");
        Assert.False(card.GetScreenRect().Overlaps(player), $"the card {card.GetScreenRect()} covers the player {player}");
        Assert.True(card.GetScreenRect().Contains(hint.rectTransform.GetScreenRect().center));
    }
}
