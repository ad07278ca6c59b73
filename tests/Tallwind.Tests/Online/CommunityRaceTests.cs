using Tallwind.Platform;
using Tallwind.Tests.Races;
using Tarnix;

namespace Tallwind.Tests.Online;

/// <summary>
/// The race choice of a community level's or the daily's trial, from its end strip: racing the record plays the
/// trial beside a ghost of the record's run and leaves the live attempt as it is; watching the record plays it as a
/// watched replay that pays, posts and counts nothing; a choice that cannot be had says why.
/// </summary>
public sealed class CommunityRaceTests
{
    private static readonly Run Record = RaceFixture.RunOf(RaceFixture.Climb(x: 0.6f));

    private static string Identity(int n) => LevelIdentity.Of(LevelData.FromJson(OnlineFixture.Climbing(n))!);

    private static Text Choice(OnlineFixture f, int choice) => choice switch
    {
        0 => f.Trial.racePanel!.raceBestTxt!,
        1 => f.Trial.racePanel!.raceRecordTxt!,
        _ => f.Trial.racePanel!.watchRecordTxt!,
    };

    /// <summary>Opens level 1 from the ONLINE screen and waits for its attempt to play.</summary>
    private static OnlineFixture PlayLevel(bool withRecord = true)
    {
        var f = new OnlineFixture();
        GhostWorlds.Use(f.Engine);
        f.AddLevels(1);
        if (withRecord)
        {
            f.Board.Records[Identity(1)] = [("Ann", 150, RunJson.Write(Record))];
        }
        f.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Cat");
        f.OpenScreen();
        f.TapTile(0);
        f.Flow.Step(5);
        Assert.True(f.Flow.Host.StepUntil(() => f.Ingame.IngameState == IngameState.Ingame_Playing, 600));
        return f;
    }

    /// <summary>Taps the end strip's race button, then the panel's choice; true when it opened a new attempt.</summary>
    private static bool Choose(OnlineFixture f, int choice)
    {
        var before = f.Ingame;
        f.Flow.Tap(f.Trial.raceButton!);
        f.Flow.Step(2);
        Assert.True(f.Trial.racePanel!.gameObject.activeSelf);
        f.Flow.Tap(Choice(f, choice).transform.parent!.gameObject.GetComponent<Button>()!);
        for (var i = 0; i < 4 && SceneSingletons.Ingame(f.Engine) == before; i++)
        {
            f.Flow.Step(1);
        }
        if (SceneSingletons.Ingame(f.Engine) == before)
        {
            return false;
        }
        // The new attempt's scene starts in the frame after its build.
        f.Flow.Step(1);
        return true;
    }

    [Fact]
    public void Racing_a_community_levels_record_plays_the_trial_beside_the_records_run_and_the_live_attempt_as_without_it()
    {
        using var plain = PlayLevel();
        plain.Climb();
        var cleared = plain.Ingame;
        plain.Flow.Views.IngameViewController.endGameViewControl!.ReloadSceneBtn();
        Assert.True(plain.Flow.Host.StepUntil(() => SceneSingletons.Ingame(plain.Engine) is { } next && next != cleared && SceneSingletons.Player(plain.Engine) is not null, 600));
        var plainLines = Live(plain, lone: null);

        using var f = PlayLevel();
        f.Climb();
        Assert.True(f.Trial.panel!.activeSelf);
        Assert.True(Choose(f, choice: 1));
        Assert.NotNull(LevelTrialHandler.RegisteredFor(f.Engine));
        var race = GhostRaceController.Of(f.Engine)!;
        Assert.Equal("Ann", race.race!.holder);
        Assert.Equal(Record.inputs, race.race.ghost.inputs);
        Assert.NotNull(race.sideWorld);
        // The ghost's path is the record's run on the level, as a side world of its own plays it.
        var lone = f.Engine.Registry.Get<IGhostWorlds>()!.Start(OnlineFixture.Climbing(1), Record);
        var racedLines = Live(f, lone);

        var compared = 0;
        foreach (var (frame, line) in plainLines)
        {
            if (racedLines.TryGetValue(frame, out var other))
            {
                Assert.True(line == other, $"run frame {frame}: {line} without a ghost, {other} with one");
                compared++;
            }
        }
        Assert.True(compared > 150, $"{compared} frames compared");
        // A race is played as the trial is: its clear is kept and sent like the first.
        Assert.Equal(2, f.Board.PostsTo("/runs").Count());
        Assert.Equal(2, f.Board.PostsTo("/levels/" + OnlineFixture.Code(1) + "/plays").Count());
    }

    // The live attempt's state after each run frame, its player pressing another climb than the ghost's; with a lone
    // side world given, the ghost stands where that world's player stands in every frame the ghost shows.
    private static Dictionary<int, string> Live(OnlineFixture f, IGhostWorld? lone)
    {
        var rf = new RaceFixtureView(f);
        var clock = AttemptTimesHandler.Of(f.Engine)!;
        var first = f.Flow.Host.NextFrame - clock.frames;
        foreach (var input in RaceFixture.Climb(x: 0.3f, first: 12, every: 17))
        {
            f.Flow.Host.PressAt(first + input.frame, ScriptPoint.WorldX(input.x));
        }
        var lines = new Dictionary<int, string>();
        var ghost = GhostRaceController.Of(f.Engine);
        var played = 0;
        var shown = 0;
        var loneEnded = false;
        for (var i = 0; i < 900; i++)
        {
            f.Flow.Step(1);
            lines[clock.frames] = rf.LiveLine();
            if (lone is null || ghost is null)
            {
                continue;
            }
            // As the race steps its world: a frame first, then whether its attempt is over.
            while (played < ghost.framesPlayed && !loneEnded)
            {
                lone.StepFrame();
                played++;
                loneEnded = lone.AttemptEnded;
            }
            if (ghost.drawer!.gameObject.activeSelf && lone.Player is { } p && played == ghost.framesPlayed)
            {
                Assert.Equal((p.transform.position.x, p.transform.position.y), (ghost.drawer.transform.position.x, ghost.drawer.transform.position.y));
                shown++;
            }
        }
        Assert.Equal(IngameState.Ingame_CompletedLevel, f.Ingame.IngameState);
        Assert.True(lone is null || shown > 100, $"the ghost was compared in {shown} frames");
        return lines;
    }

    [Fact]
    public void Watching_the_dailys_record_pays_nothing_posts_no_run_and_counts_no_play()
    {
        using var f = new OnlineFixture();
        f.AddLevels(2);
        f.Board.DailyCode = OnlineFixture.Code(2);
        f.Board.Records[Identity(2)] = [("Ann", 150, RunJson.Write(RaceFixture.RunOf(RaceFixture.Climb(x: 0.4f))))];
        f.Store.SetString(PlayerStoreKey.SAVED_USER_NAME_PPK, "Cat");
        f.Home();
        f.Flow.Tap(f.Flow.Home.dailyBtnTrans!);
        f.Flow.Step(3);
        Assert.True(f.Trial.daily);
        f.Climb();
        f.Flow.Seconds(2);
        var runs = f.Board.PostsTo("/runs").Count();
        var plays = f.Board.PostsTo("/plays").Count();
        var store = f.Store.Snapshot().ToList();

        Assert.True(Choose(f, choice: 2));
        Assert.True(f.Trial.daily);
        Assert.True(f.Ingame.IsWatchingReplay);
        Assert.Null(GhostRaceController.Of(f.Engine));
        Assert.True(f.Flow.Host.StepUntil(() => f.Ingame.IngameState == IngameState.Ingame_CompletedLevel, 3000));
        f.Flow.Seconds(2);
        Assert.Equal(runs, f.Board.PostsTo("/runs").Count());
        Assert.Equal(plays, f.Board.PostsTo("/plays").Count());
        Assert.Equal(store, f.Store.Snapshot().ToList());

        // The end view's own way home leaves the watched record as it leaves a trial.
        f.Flow.Views.IngameViewController.endGameViewControl!.HomeBtn();
        f.Flow.StepUntilScene(SceneNames.Home);
        Assert.Null(LevelTrialHandler.RegisteredFor(f.Engine));
        Assert.Equal(store, f.Store.Snapshot().ToList());
    }

    [Theory]
    [InlineData(0, false, false, RacePanelController.NoBest)]
    [InlineData(1, false, false, RacePanelController.NoRecord)]
    [InlineData(2, false, false, RacePanelController.NoRecord)]
    [InlineData(1, true, true, RunTimeTexts.BoardAway)]
    [InlineData(2, true, true, RunTimeTexts.BoardAway)]
    public void A_choice_that_cannot_be_had_says_why_and_the_trial_goes_on(int choice, bool withRecord, bool away, string why)
    {
        using var f = PlayLevel(withRecord);
        if (!withRecord)
        {
            f.Board.Records[Identity(1)] = [];
        }
        f.Climb();
        // A clear the player does not keep, as one after taking over a watched record is not.
        f.Store.SetString(PlayerStoreKey.BEST_RUN + Identity(1), "");
        f.Board.Offline = away;
        var attempt = f.Ingame;
        Assert.False(Choose(f, choice));
        f.Flow.Step(3);
        Assert.Equal(why, Choice(f, choice).text);
        Assert.Same(attempt, f.Ingame);
        Assert.Null(GhostRaceController.Of(f.Engine));
        Assert.True(f.Trial.racePanel!.gameObject.activeSelf);
    }

    // The race fixture's trace line, read off any game.
    private sealed class RaceFixtureView(OnlineFixture f)
    {
        public string LiveLine()
        {
            var p = SceneSingletons.Player(f.Engine)!;
            var i = f.Ingame;
            return FormattableString.Invariant($"{p.transform.position.x:R},{p.transform.position.y:R} {p.PlayerState} {i.IngameState} {p.numberOfLifes} {i.collectedItem} {Camera.Main(f.Engine)!.transform.position.y:R}");
        }
    }
}
