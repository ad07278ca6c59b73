/*
 * Follows a tap on the level selection's race panel to what comes of it, using the game's own
 * scenes, a fake records board and an in-memory store. Each test calls OpenSelection, OpenRace and
 * Choose in that order, since each acts on the screen the one before it opened. Choose tells
 * whether play opened; the tests then read the ghost controller, the in-game manager, the shown
 * texts and the store. Taps, keys and scene loads take frames to act, which is what the Step calls
 * between them are for.
 */
using System.Globalization;
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Races;

/// <summary>
/// A level's race choice: racing the player's best or the record, and watching the record, which plays as a watched
/// replay does and earns nothing; a choice that cannot be had says why on its button and does nothing else.
/// </summary>
public sealed class RecordChoiceTests
{
    public enum Choice
    {
        RaceBest,
        RaceRecord,
        WatchRecord,
    }

    public enum Board
    {
        Away,
        NoRecord,
        Record,
    }

    /// <summary>
    /// The text shows the reason after a refusal, and Choose finds the button to tap on the text's
    /// parent. The last arm serves WatchRecord, so a new Choice value needs an arm of its own.
    /// </summary>
    private static Text Button(RaceFixture f, Choice choice) => choice switch
    {
        Choice.RaceBest => f.Panel.raceBestTxt!,
        Choice.RaceRecord => f.Panel.raceRecordTxt!,
        _ => f.Panel.watchRecordTxt!,
    };

    [Fact]
    public void A_board_without_the_records_api_holds_no_record_and_is_not_away()
    {
        var f = new RaceFixture(new FakeRecordsBoard { OldApiOnly = true });
        f.OpenSelection();
        f.OpenRace();
        // An offline board puts BOARD AWAY here, so the empty text tells a missing records API
        // from a board that cannot be reached.
        Assert.Equal("", f.Panel.recordTxt!.text);
        Assert.False(f.Choose(f.Panel.watchRecordTxt!));
        f.Flow.Step(3);
        Assert.Equal(RacePanelController.NoRecord, f.Panel.watchRecordTxt!.text);
    }

    /// <summary>
    /// No best is kept in these rows, so the first is refused for that reason even though the board
    /// is offline too.
    /// </summary>
    [Theory]
    [InlineData(Choice.RaceBest, Board.Away, RacePanelController.NoBest)]
    [InlineData(Choice.RaceRecord, Board.Away, RunTimeTexts.BoardAway)]
    [InlineData(Choice.RaceRecord, Board.NoRecord, RacePanelController.NoRecord)]
    [InlineData(Choice.WatchRecord, Board.Away, RunTimeTexts.BoardAway)]
    [InlineData(Choice.WatchRecord, Board.NoRecord, RacePanelController.NoRecord)]
    public void A_choice_that_cannot_be_had_says_why_on_its_button_and_does_nothing_else(Choice choice, Board board, string why)
    {
        var f = new RaceFixture();
        f.Board.Offline = board == Board.Away;
        f.OpenSelection();
        f.OpenRace();
        // Taken once the panel is open, so anything that opening it stored is not held against the
        // choice.
        var before = f.Store.Snapshot().ToList();
        Assert.False(f.Choose(Button(f, choice)));
        f.Flow.Step(3);
        Assert.Equal(why, Button(f, choice).text);
        Assert.Equal(SceneNames.LevelManager, f.Flow.Scene);
        Assert.True(f.Panel.gameObject.activeSelf);
        Assert.Equal(before, f.Store.Snapshot().ToList());
        Assert.Equal(board == Board.Away ? "BOARD AWAY" : "", f.Panel.recordTxt!.text);
    }

    [Theory]
    [InlineData(Choice.RaceBest, "YOUR BEST")]
    [InlineData(Choice.RaceRecord, "BOB")]
    public void A_race_plays_the_players_own_attempt_beside_the_ghost_of_the_run_chosen(Choice choice, string holder)
    {
        var f = new RaceFixture();
        // The two runs tap at different distances from x = 0, 0.4 against 0.2, so the ghost's
        // inputs tell which was chosen. Their 150 and 160 frames are only claimed, not played; the
        // panel shows them as 2.50 s and 2.67 s.
        var record = RaceFixture.RunOf(RaceFixture.Climb(x: 0.4f));
        f.Board.Add(f.Identity, "BOB", 150, RunJson.Write(record));
        var best = RaceFixture.RunOf(RaceFixture.Climb(x: 0.2f));
        f.KeepBest(best, 160);
        f.OpenSelection();
        f.OpenRace();
        Assert.Equal("YOUR BEST " + RunTimeTexts.Time(160), f.Panel.bestTxt!.text);
        Assert.Equal("RECORD " + RunTimeTexts.Time(150) + " BOB", f.Panel.recordTxt!.text);
        Assert.True(f.Choose(Button(f, choice)));
        var ghost = GhostRaceController.Of(f.Engine)!;
        Assert.Equal(holder, ghost.race!.holder);
        Assert.Equal(choice == Choice.RaceBest ? best.inputs : record.inputs, ghost.race.ghost.inputs);
        Assert.True(f.Ingame.IsPlayersOwnPlay);
        Assert.Equal(AttemptReplay.None, f.Ingame.replay);
        f.Flow.Step(5);
        Assert.True(ghost.drawer!.gameObject.activeSelf);
        var label = f.Flow.Views.IngameViewController.playingViewControl!.raceLabel!;
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal("GHOST: " + holder, label.text);
        // Playing the level again (replay, restart) races again; another level plays alone.
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        f.Flow.Step(1);
        // Loading the scene again makes a new controller, so the one held above is stale from here
        // on and the current one has to be asked for through Of.
        Assert.NotSame(ghost, GhostRaceController.Of(f.Engine));
        Assert.NotNull(GhostRaceController.Of(f.Engine)!.sideWorld);
        // RaceFixture gives levels 1 to 3 the same text and so the same identity; a matching
        // identity alone must not bring the ghost along.
        new PlayerProfile(f.Store).ChooseLevel(2);
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        f.Flow.Step(2);
        Assert.Equal(2, f.Ingame.CurrentLevel);
        Assert.Null(GhostRaceController.Of(f.Engine)?.sideWorld);
        Assert.False(label.gameObject.activeInHierarchy);
        // Any other scene ends the race.
        f.OpenSelection();
        // Back on the level that was raced, so a missing controller shows that the race itself was
        // dropped, not that the level differs.
        new PlayerProfile(f.Store).ChooseLevel(1);
        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        f.Flow.Step(1);
        Assert.Null(GhostRaceController.Of(f.Engine));
    }

    [Fact]
    public void Watching_the_record_plays_its_run_as_a_watched_replay_and_pays_writes_and_offers_nothing()
    {
        var f = new RaceFixture();
        var record = RaceFixture.RunOf(RaceFixture.Climb(x: 0.4f));
        // Known progress and a diamond count go in first, so that a clear that paid or unlocked
        // something would show against the snapshot.
        for (var n = 2; n <= 3; n++)
        {
            f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK + n.ToString(CultureInfo.InvariantCulture), 1);
        }
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 3);
        f.Store.SetInt(PlayerStoreKey.MAX_VAL, 3);
        f.Store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 4);
        f.OpenSelection();
        f.OpenRace();
        // The record is asked for when the choice is made, so the one watched is the board's of that moment.
        f.Board.Add(f.Identity, "BOB", 150, RunJson.Write(record));
        var before = f.Store.Snapshot().ToList();
        Assert.True(f.Choose(f.Panel.watchRecordTxt!));
        // The identity holds a colon, which EscapeDataString writes as %3A. BOB's record was not
        // on the board when the panel opened, so this request belongs to the choice.
        Assert.Contains(FakeRecordsBoard.Api + "/levels/" + Uri.EscapeDataString(f.Identity) + "/records/BOB", f.Board.Requests);
        f.Flow.Step(1);
        Assert.Equal(AttemptReplay.Watching, f.Ingame.replay);
        Assert.Equal(1, f.Ingame.CurrentLevel);
        Assert.Null(GhostRaceController.Of(f.Engine));
        Assert.True(f.Flow.Host.StepUntil(() => f.Ingame.IngameState == IngameState.Ingame_CompletedLevel, 3000));
        // Both items of the level are picked up, so the 0 coins and unchanged diamonds below mean
        // a reward withheld, not a run that found nothing.
        Assert.Equal(2, f.Ingame.collectedItem);
        f.Flow.Seconds(1.5);

        Assert.Equal("REPLAY FINISHED !", f.End.levelResultTxt!.text);
        Assert.Equal("0", f.End.CoinsCollectedText!.text);
        Assert.False(f.End.times!.activeInHierarchy);
        Assert.False(f.Flow.Views.rewardedVideoButton!.gameObject.activeSelf);
        Assert.Equal(AttemptReplay.Watching, f.Ingame.replay);
        // Only the record the board told is kept, for when it is away.
        var after = f.Store.Snapshot().Where(kv => kv.Key != PlayerStoreKey.BOARD_BEST + f.Identity).ToList();
        Assert.Equal(before.Where(kv => kv.Key != PlayerStoreKey.BOARD_BEST + f.Identity).ToList(), after);
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS));
        Assert.Equal(3, f.Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK));
    }

    [Fact]
    public void A_watched_record_takes_its_players_size_as_the_board_played_it()
    {
        var f = new RaceFixture();
        // Built directly because RunOf uses RunSetup.Default, with which a size taken from the run
        // could not be told from the ordinary one.
        var record = new Run(f.Identity, SimulationVersion.Current, new RunSetup(10f), RaceFixture.Climb(x: 0.4f));
        f.Board.Add(f.Identity, "BOB", 150, RunJson.Write(record));
        f.OpenSelection();
        f.OpenRace();
        Assert.True(f.Choose(f.Panel.watchRecordTxt!));
        f.Flow.Step(2);
        // Plays the same run in a separate simulation with its own store, which supplies the
        // expected scale instead of a number written here.
        var side = new GameSimulation(new SimulationOptions(RaceFixture.ClimbingLevel, [], 10, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = record });
        side.Begin();
        side.StepFrame();
        // Without this, a setup ignored on both sides would leave two scales of 1 that agree.
        Assert.NotEqual(1f, side.Player!.transform.localScale.x);
        Assert.Equal(side.Player.transform.localScale, SceneSingletons.Player(f.Engine)!.transform.localScale);
        // The player's own size is left as it was.
        Assert.Equal(0f, new PlayerProfile(f.Store).SizeReduction);
    }

    [Fact]
    public void A_race_is_left_by_the_pause_cards_home_and_its_ghost_and_label_go_with_it()
    {
        var f = new RaceFixture();
        f.KeepBest(RaceFixture.RunOf(RaceFixture.Climb(x: 0.4f)), 160);
        f.OpenSelection();
        f.OpenRace();
        Assert.True(f.Choose(f.Panel.raceBestTxt!));
        f.Flow.Step(30);
        // Ghost and label are fetched while the race runs, because Of returns null after leaving
        // and only these references can still show what became of them.
        var ghost = GhostRaceController.Of(f.Engine)!;
        var label = f.Flow.Views.IngameViewController.playingViewControl!.raceLabel!;
        f.Flow.Host.PressKey(Key.Escape);
        f.Flow.Step(2);
        // Two frames let Esc open the pause before the count is noted; twenty more must add
        // nothing to it.
        var held = ghost.framesPlayed;
        f.Flow.Step(20);
        Assert.Equal(held, ghost.framesPlayed);
        var pause = f.Flow.Views.IngameViewController.playingViewControl!.pauseView!;
        pause.HomeBtn();
        f.Flow.StepUntilScene(SceneNames.Home);
        Assert.Null(GhostRaceController.Of(f.Engine));
        Assert.True(ghost.isDestroyed);
        Assert.False(label.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_race_choice_closes_by_its_button_and_by_Esc_and_Esc_then_leaves_the_level_selection()
    {
        var f = new RaceFixture();
        f.OpenSelection();
        f.OpenRace();
        f.Flow.Tap(f.Panel.closeButton!);
        Assert.False(f.Panel.gameObject.activeSelf);
        f.OpenRace();
        f.Flow.Host.PressKey(Key.Escape);
        // These frames spend the first Esc on the panel alone; the second, with the panel closed,
        // leads home.
        f.Flow.Step(2);
        Assert.False(f.Panel.gameObject.activeSelf);
        Assert.Equal(SceneNames.LevelManager, f.Flow.Scene);
        f.Flow.Host.PressKey(Key.Escape);
        f.Flow.StepUntilScene(SceneNames.Home);
    }
}
