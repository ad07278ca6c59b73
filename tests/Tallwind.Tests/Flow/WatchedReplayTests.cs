/*
 * Plays recorded taps on small made-up levels through the real selection, game and end screens,
 * and compares wallet, progress, ads and captures with what a watcher or a player should get. A
 * test first gives level 1 its layout and replay, then calls Reach to write the player's progress,
 * then WatchLevelOne to start the replay from its tile. The first test leaves the replay alone to
 * its end, three times over; the second interrupts it with a tap and finishes by hand. The seams,
 * level resources and capture counter are shared with the fixture, so the tests can read them
 * directly.
 */
using System.Globalization;
using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// Watching a level's replay from its tile in the level selection, with both ad networks filling every request:
/// what a watched replay pays, offers, counts and writes, how it ends, and what taking over makes of it.
/// </summary>
public sealed class WatchedReplayTests
{
    // One life and one item just above the start: a lone jump takes the item and falls back onto the start line.
    private const string FallingLevel = """{"NumberOfLifes":1,"ListCollectableItemData":[{"Position":{"x":0,"y":3,"z":0}}]}""";
    /// <summary>
    /// A single tap at frame 10; nothing taps again, so the player falls and the only life is lost.
    /// </summary>
    private const string FallingReplay = """[{"frame":10,"x":0}]""";

    // Two items on the way up; straight jumps 16 frames apart climb to the finish.
    private const string ClimbingLevel = """{"NumberOfLifes":2,"ListCollectableItemData":[{"Position":{"x":0,"y":4,"z":0}},{"Position":{"x":0,"y":12,"z":0}}]}""";

    private readonly ServiceSeams services = new();
    private readonly CountingCapture capture = new();
    private readonly LevelResources levels = new();
    private readonly FlowFixture f;

    public WatchedReplayTests()
    {
        // Ads load at once and a rewarded one runs for 2 seconds, which sets the wait after the
        // doubling button is tapped.
        services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 2f, interstitialSeconds = 2f, closableAfterSeconds = 1f });
        // Levels 2 to 6 are fillers the player can have reached; level 1 is left for each test to
        // define.
        for (var n = 2; n <= 6; n++)
        {
            levels.Level(n, FlowFixture.OneItem);
        }
        f = new FlowFixture(resources: levels, services: services, capture: capture);
    }

    private IngameManager Ingame => SceneSingletons.Ingame(f.Engine)!;
    private EndGameViewController End => f.Views.IngameViewController.endGameViewControl!;
    private int Diamonds => f.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS);
    private GameObject ReplayLabel => f.Views.IngameViewController.playingViewControl!.replayLabel!;

    /// <summary>
    /// Forty taps at frames 10, 26, 42 and so on up to 10 + 16 * 39 = 634.
    /// </summary>
    private static string ClimbingReplay() =>
        "[" + string.Join(",", Enumerable.Range(0, 40).Select(k => $$"""{"frame":{{10 + (16 * k)}},"x":0}""")) + "]";

    /// <summary>
    /// Writes the store as if the player had come this far: Reach(3) marks levels 2 and 3, sets the
    /// saved and highest level to 3, and leaves 4 diamonds. Call it before opening the selection.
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

    private void OpenSelection()
    {
        f.Engine.Scenes.LoadScene(SceneNames.LevelManager);
        f.Step(1);
    }

    private void WatchLevelOne()
    {
        OpenSelection();
        var tiles = new List<level_button_new>();
        f.Engine.FindAll(tiles);
        // The first tile found stands for level 1, the level whose replay the tests supply.
        f.Tap(tiles[0].watchButton!);
        f.Step(1);
        Assert.Equal(IngameState.Ingame_Playing, Ingame.IngameState);
    }

    private void TapWorld()
    {
        // Pressed at the camera's height, so the tap stays in view however far the player has
        // climbed.
        f.Host.PressWorld(new Vec2(0f, Camera.Main(f.Engine)!.transform.position.y));
        f.Step(1);
    }

    [Theory]
    [InlineData(true, "REPLAY FINISHED !")]
    [InlineData(false, "REPLAY FAILED !")]
    public void A_watched_replay_pays_offers_counts_and_advances_nothing_and_ends_on_the_players_own_next_level(bool completes, string result)
    {
        levels.Level(1, completes ? ClimbingLevel : FallingLevel).Replay(1, completes ? ClimbingReplay() : FallingReplay);
        Reach(6);
        OpenSelection();
        // Taken after the selection has opened, so anything that screen writes belongs to the
        // baseline and only the watched rounds can make a difference.
        var before = f.Store.Snapshot().ToList();
        var ads = f.Find<ServicesManager>()!;

        // Three endings are one more than the interstitial schedule counts.
        for (var round = 0; round < 3; round++)
        {
            WatchLevelOne();
            Assert.True(ReplayLabel.activeInHierarchy);
            Assert.Equal("REPLAY - TAP TO TAKE OVER", ReplayLabel.GetComponentInChildren<Text>()!.text);
            var offeredRevive = false;
            // The loop also runs on through a revive offer, so that one would be noticed instead
            // of just ending the wait. The limit is 3600 frames, one minute at 60 a second.
            for (var i = 0; i < 3600 && Ingame.IngameState is IngameState.Ingame_Playing or IngameState.Ingame_Revive; i++)
            {
                offeredRevive |= Ingame.IngameState == IngameState.Ingame_Revive;
                f.Step(1);
            }
            Assert.False(offeredRevive);
            Assert.Equal(completes ? IngameState.Ingame_CompletedLevel : IngameState.Ingame_GameOver, Ingame.IngameState);
            Assert.Equal(AttemptReplay.Watching, Ingame.replay);
            // The replay did take items, which gives the zero coins and the unchanged store below
            // their meaning.
            Assert.True(Ingame.collectedItem > 0);
            f.Seconds(1);

            Assert.Equal(result, End.levelResultTxt!.text);
            Assert.Equal("NEXT LEVEL: 6", End.nextLevelTxt!.text);
            Assert.Equal("0", End.CoinsCollectedText!.text);
            Assert.False(f.Views.rewardedVideoButton!.gameObject.activeSelf);
            Assert.Null(services.AdScreen.current);
            // Compares every stored entry, so a write to any key fails the test, not only one to
            // diamonds or levels.
            Assert.Equal(before, f.Store.Snapshot().ToList());
            Assert.Equal("4", f.Views.DiamondCounterManager.diamondText!.text);

            f.Tap(End.nextBtnTrans!);
            f.StepUntilScene(SceneNames.Loading);
            f.StepUntilScene(SceneNames.Ingame);
            // Next leads to level 6, the player's own saved level, not to level 2 after the
            // watched level 1.
            Assert.Equal(6, Ingame.CurrentLevel);
            Assert.Equal(AttemptReplay.None, Ingame.replay);
            Assert.False(ReplayLabel.activeInHierarchy);
        }
        Assert.Equal(0, services.AdScreen.interstitialsShown);
        Assert.Equal(0, services.AdScreen.rewardedShown);
        Assert.Equal(0, ads.AdManager.rewardsGranted);
        Assert.Equal(0, capture.frames);
    }

    [Fact]
    public void Taking_over_a_watched_replay_plays_on_as_the_players_own_attempt_that_earns_from_then_on_and_is_never_a_record()
    {
        levels.Level(1, ClimbingLevel).Replay(1, ClimbingReplay());
        Reach(3);
        WatchLevelOne();
        // Waits until the replay has taken the first of the two items, so that the takeover falls
        // between them.
        Assert.True(f.Host.StepUntil(() => Ingame.collectedItem == 1, 600));
        Assert.Equal(4, Diamonds);
        // Watching level 1 leaves the saved level at 3; only the takeover below moves it to 1.
        Assert.Equal(3, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.True(ReplayLabel.activeInHierarchy);

        TapWorld();
        Assert.Equal(AttemptReplay.TakenOver, Ingame.replay);
        Assert.False(ReplayLabel.activeInHierarchy);
        // Still false after the takeover, because part of the attempt was played by the replay.
        Assert.False(Ingame.IsPlayersOwnPlay);
        Assert.Null(f.Engine.Find("ReplayWatch"));
        Assert.Equal(1, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        // Each round is one frame in TapWorld plus 15 more, which keeps the 16-frame rhythm of the
        // replay's jumps.
        for (var i = 0; i < 40 && Ingame.IngameState == IngameState.Ingame_Playing; i++)
        {
            TapWorld();
            f.Step(15);
        }

        Assert.True(f.Host.StepUntil(() => Ingame.IngameState == IngameState.Ingame_CompletedLevel, 300));
        // Both items count as collected, but only the one taken after the takeover as earned, so
        // diamonds go from 4 to 5.
        Assert.Equal((2, 1), (Ingame.collectedItem, Ingame.earnedItem));
        Assert.Equal(5, Diamonds);
        // Completing level 1 moves the saved level on to 2, while the highest level keeps its 3.
        Assert.Equal(2, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
        Assert.Equal(3, f.Store.GetInt(PlayerStoreKey.MAX_VAL));
        f.Seconds(1);
        Assert.Equal("LEVEL COMPLETED !", End.levelResultTxt!.text);
        Assert.Equal("NEXT LEVEL: 2", End.nextLevelTxt!.text);
        Assert.Equal("1", End.CoinsCollectedText!.text);
        Assert.Equal(1, capture.frames);

        // The doubling pays the player's item once more, not the one the replay took.
        f.Tap(f.Views.rewardedVideoButton!);
        // Outlasts the 2-second rewarded ad, so its reward has been paid: 5 + 1 = 6.
        f.Seconds(2.5);
        Assert.Equal(6, Diamonds);
    }

    /// <summary>
    /// Counts frame captures, so the tests can tell that a watched ending takes none and the
    /// taken-over completion takes one.
    /// </summary>
    private sealed class CountingCapture : IScreenCapture
    {
        public int frames;

        public ImageData? CaptureFrame()
        {
            frames++;
            return new ImageData(9, 16);
        }

        public ImageData? RenderCamera(Camera camera, int width, int height) => null;
    }
}
