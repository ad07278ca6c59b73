using Tarnix;

namespace Tallwind.Tests.Races;

/// <summary>
/// The times a player sees: on the level tiles, the player's best and the board's; at the end of a completed level,
/// this run's time, the best, the record with its holder, what the run beat, and whether the board answered.
/// </summary>
public sealed class LevelTimesTests
{
    // The run frames the live player's climb clears the level in, found by playing it once: as many as the board's
    // own play of the same run counts.
    private static readonly Lazy<int> ClimbFrames = new(() =>
    {
        var frames = Complete(new RaceFixture());
        var played = RunPlayer.Play(RaceFixture.ClimbingLevel, RaceFixture.RunOf(RaceFixture.Climb()), RunLimits.Default);
        Assert.True(played.completed, played.reason);
        Assert.Equal(played.frames, frames);
        return frames;
    });

    [Theory]
    [InlineData(0, "0.00 s")]
    [InlineData(1, "0.02 s")]
    [InlineData(59, "0.98 s")]
    [InlineData(60, "1.00 s")]
    [InlineData(754, "12.57 s")]
    [InlineData(4021, "67.02 s")]
    [InlineData(72_000, "1200.00 s")]
    public void A_time_is_its_run_frames_in_seconds_with_two_decimals(int frames, string shown) =>
        Assert.Equal(shown, RunTimeTexts.Time(frames));

    [Theory]
    [InlineData(null, null, "", "")]
    [InlineData(754, null, "12.57 s", "")]
    [InlineData(null, 700, "", "TOP 11.67 s")]
    [InlineData(754, 700, "12.57 s", "TOP 11.67 s")]
    [InlineData(-1, -1, "", "")]
    public void A_tile_shows_the_players_best_and_the_boards_as_the_store_knows_them(int? best, int? top, string bestShown, string topShown)
    {
        var f = new RaceFixture();
        if (best is -1)
        {
            // Values the store holds but cannot be read show nothing, and the screen still opens.
            f.Store.SetString(PlayerStoreKey.BEST_RUN + f.Identity, "{\"frames\": \"soon\"");
            f.Store.SetString(PlayerStoreKey.BOARD_BEST + f.Identity, "[1,2]");
        }
        else
        {
            if (best is { } b)
            {
                f.KeepBest(RaceFixture.RunOf(RaceFixture.Climb()), b);
            }
            if (top is { } t)
            {
                f.KeepBoardBest("BOB", t);
            }
        }
        f.OpenSelection();
        Assert.Equal((bestShown, topShown), (f.Tile(1).bestTimeText!.text, f.Tile(1).boardBestText!.text));
    }

    public enum Board
    {
        Answers,
        Away,
    }

    /// <summary>
    /// Each row: the best kept before and the record (in frames more than this run's; null for none), whether the
    /// board answers (away, the record is the one the store kept), and what the end says.
    /// </summary>
    public static TheoryData<int?, int?, Board, string, string> EndCases => new()
    {
        // A first clear, the board without a record.
        { null, null, Board.Answers, RunTimeTexts.NewBest, "" },
        // Faster than the best and the record: the record is what it beat.
        { 30, 10, Board.Answers, RunTimeTexts.NewRecord, "" },
        // Faster than the best, slower than the record.
        { 30, -60, Board.Answers, RunTimeTexts.NewBest, "" },
        // Slower than both: nothing to say.
        { -30, -60, Board.Answers, "", "" },
        // As fast as the best is no new best.
        { 0, -60, Board.Answers, "", "" },
        // The board away: what the store knew, and that it is away.
        { 30, 10, Board.Away, RunTimeTexts.NewRecord, RunTimeTexts.BoardAway },
        { null, null, Board.Away, RunTimeTexts.NewBest, RunTimeTexts.BoardAway },
        { -30, -60, Board.Away, "", RunTimeTexts.BoardAway },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void The_end_of_a_completed_level_shows_its_time_the_best_the_record_and_what_it_beat(int? bestMore, int? recordMore, Board board, string note, string boardShown)
    {
        var frames = ClimbFrames.Value;
        var f = new RaceFixture();
        if (bestMore is { } b)
        {
            f.KeepBest(RaceFixture.RunOf(RaceFixture.Climb()), frames + b);
        }
        if (recordMore is { } r)
        {
            f.KeepBoardBest("BOB", frames + r);
            f.Board.Add(f.Identity, "BOB", frames + r, RunJson.Write(RaceFixture.RunOf(RaceFixture.Climb())));
        }
        f.Board.Offline = board == Board.Away;
        Assert.Equal(frames, Complete(f));
        f.Flow.Seconds(1.5);

        var end = f.End;
        Assert.True(end.times!.activeInHierarchy);
        Assert.Equal("LEVEL COMPLETED !", end.levelResultTxt!.text);
        Assert.Equal("TIME " + RunTimeTexts.Time(frames), end.timeTxt!.text);
        var best = bestMore is { } kept && kept <= 0 ? frames + kept : frames;
        Assert.Equal("BEST " + RunTimeTexts.Time(best), end.bestTxt!.text);
        Assert.Equal(recordMore is { } held ? "RECORD " + RunTimeTexts.Time(frames + held) + " BOB" : "", end.recordTxt!.text);
        Assert.Equal(note, end.noteTxt!.text);
        Assert.Equal(boardShown, end.boardTxt!.text);
        Assert.Equal(board == Board.Answers, f.Board.Requests.Any(a => a.EndsWith("/records?skip=0&take=1", StringComparison.Ordinal)) && !f.Board.Offline);
    }

    [Theory]
    [InlineData(null, RunTimeTexts.NewRecord)]
    [InlineData(20, RunTimeTexts.NewRecord)]
    [InlineData(0, RunTimeTexts.NewBest)]
    public void A_board_that_already_holds_this_run_as_its_record_is_told_against_the_record_there_was_before(int? beforeMore, string note)
    {
        var frames = ClimbFrames.Value;
        var f = new RaceFixture();
        f.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "ME");
        if (beforeMore is { } more)
        {
            f.KeepBoardBest("ME", frames + more);
        }
        f.Board.Add(f.Identity, "ME", frames, RunJson.Write(RaceFixture.RunOf(RaceFixture.Climb())));
        Complete(f);
        f.Flow.Seconds(1.5);
        Assert.Equal("RECORD " + RunTimeTexts.Time(frames) + " ME", f.End.recordTxt!.text);
        Assert.Equal(note, f.End.noteTxt!.text);
    }

    [Fact]
    public void A_failed_level_shows_no_times()
    {
        var f = new RaceFixture();
        f.OpenSelection();
        f.PlayPlainly();
        // Lone jumps, each falling back onto the start line, until the lives are gone.
        f.PressLive([RunInput.Tap(10, 0f), RunInput.Tap(150, 0f), RunInput.Tap(300, 0f)]);
        f.Flow.Step(1);
        Assert.True(f.Flow.Host.StepUntil(() => f.Ingame.IngameState == IngameState.Ingame_GameOver, 3000));
        f.Flow.Seconds(1.5);
        Assert.Equal("LEVEL FAILED !", f.End.levelResultTxt!.text);
        Assert.False(f.End.times!.activeInHierarchy);
    }

    /// <summary>Plays level 1 with the climb from the level selection to its finish; the run frames it took.</summary>
    private static int Complete(RaceFixture f)
    {
        f.OpenSelection();
        f.PlayPlainly();
        f.PressLive(RaceFixture.Climb());
        Assert.True(f.Flow.Host.StepUntil(() => f.Ingame.IngameState == IngameState.Ingame_CompletedLevel, 3000));
        var frames = AttemptTimesHandler.Of(f.Engine)!.completedIn!.Value;
        // The time shown is the one the clear is kept with.
        Assert.Equal(frames, RunRecorder.RegisteredFor(f.Engine)!.clear!.frames);
        return frames;
    }

    [Fact]
    public void A_clear_shows_on_its_tile_when_the_level_selection_opens_again()
    {
        var f = new RaceFixture();
        var frames = Complete(f);
        f.OpenSelection();
        Assert.Equal(RunTimeTexts.Time(frames), f.Tile(1).bestTimeText!.text);
    }
}
