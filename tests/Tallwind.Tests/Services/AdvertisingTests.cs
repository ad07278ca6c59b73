/*
 * Drives the advertising service inside a running attempt and checks which ads are shown and what
 * a watched video pays. Attempt builds the game around the scripted networks a and b; a test then
 * sets readiness, changes the game state, steps frames and raises the network's callbacks by hand.
 * Shows are delayed and callbacks take effect in a later frame, so the stepping between calls is
 * part of each scenario. The frame counts rest on 60 frames per second.
 */
using Tallwind.Platform;
using Tallwind.Tests.Gameplay;
using Tarnix;

namespace Tallwind.Tests.Services;

/// <summary>The advertising service through its two adapters, over scripted networks, in a running attempt.</summary>
public class AdvertisingTests
{
    private const string Rewarded = "rewardedVideo";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no readiness or recorded
    /// show carries over between rows.
    /// </summary>
    private readonly ScriptedAdNetworkA a = new();
    private readonly ScriptedAdNetworkB b = new();

    private IngameFixture Attempt(int savedLevel = 1, Action<AdManager>? configure = null)
    {
        var fixture = IngameFixture.Start(
            IngameFixture.Level(lives: 3, items: IngameFixture.Item(0f, 5f)),
            store => store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, savedLevel),
            testingLevel: 1,
            start: false,
            services: new ServiceSeams { NetworkA = a, NetworkB = b });
        // Runs before the first frame, so the changed ad lists are in place when the countdowns
        // are set up and the first requests go out. Configuring after the step would leave the
        // defaults at work.
        configure?.Invoke(fixture.hub.AdManager);
        fixture.host.Step(1);
        return fixture;
    }

    /// <summary>
    /// Sums over all interstitials created, because the service replaces its ad object and a show
    /// may have landed on an earlier one.
    /// </summary>
    private int InterstitialShows => a.Interstitials.Sum(i => i.shows);

    private static void GameOvers(IngameFixture f, int count)
    {
        for (var i = 0; i < count; i++)
        {
            f.manager.GameOver();
            // 0.3 seconds is 18 frames, more than the 12 frame delay of an interstitial, so a show
            // that is due has happened before play resumes. Returning to play makes the next
            // GameOver a new change of state.
            f.host.StepSeconds(0.3);
            f.manager.PlayingGame();
            f.host.Step(1);
        }
    }

    /// <summary>
    /// The countdown starts at 3 and drops by one for each counted game over; the one that would
    /// bring it to 0 triggers the ad and sets it back to 3. With saved level 5 and four game overs
    /// it goes 2, 1, 3 with one show, then 2. With saved level 4 nothing is counted and it stays at
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 3)]
    [InlineData(4, 3, 0, 3)]
    [InlineData(5, 2, 0, 1)]
    [InlineData(5, 3, 1, 3)]
    [InlineData(5, 4, 1, 2)]
    [InlineData(9, 6, 2, 3)]
    public void Every_third_game_over_from_level_5_on_shows_an_interstitial_and_earlier_levels_do_not_count(int savedLevel, int gameOvers, int shows, int countdown)
    {
        a.interstitialLoaded = true;
        using var f = Attempt(savedLevel);

        GameOvers(f, gameOvers);

        Assert.Equal(shows, InterstitialShows);
        Assert.Equal(countdown, f.hub.AdManager.listShowAdCount[0]);
    }

    [Fact]
    public void The_interstitial_of_the_third_game_over_shows_two_tenths_of_a_second_later()
    {
        a.interstitialLoaded = true;
        using var f = Attempt(5);
        GameOvers(f, 2);

        f.manager.GameOver();
        // 0.2 seconds is 12 frames: after 11 nothing may be shown, and the twelfth brings the
        // show.
        f.host.Step(11);
        Assert.Equal(0, InterstitialShows);
        f.host.Step(1);
        Assert.Equal(1, InterstitialShows);
    }

    [Fact]
    public void With_no_interstitial_loaded_a_new_one_is_requested_and_the_countdown_restarts()
    {
        using var f = Attempt(5);
        // Starting the attempt already requests an interstitial, so the test counts from there.
        // The flag stays unset, which makes the third game over take the path that destroys the
        // old ad and requests one more instead of showing.
        var requestsAtStart = a.Interstitials.Count;

        GameOvers(f, 3);

        Assert.Equal(0, InterstitialShows);
        Assert.Equal(requestsAtStart + 1, a.Interstitials.Count);
        Assert.True(a.Interstitials[0].destroyed);
        Assert.Equal(3, f.hub.AdManager.listShowAdCount[0]);
    }

    /// <summary>
    /// With a count of 2, the first game over leaves 1 and the second resets to 2. The reset
    /// happens in both rows, so a placement that is not ready costs its turn and is not retried at
    /// the next game over.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_entry_of_network_B_alone_counts_down_resets_and_shows_B_when_its_placement_is_ready(bool ready, int shows)
    {
        if (ready)
        {
            b.Ready.Add("video");
        }
        using var f = Attempt(5, ads =>
        {
            ads.listShowInterstitialAdConfig.Clear();
            ads.listShowInterstitialAdConfig.Add(new InterstitialAdConfig { GameStateCountForShowingAd = 2, ListInterstitialAdType = { InterstitialAdType.NETWORK_B } });
        });

        GameOvers(f, 1);
        Assert.Equal(1, f.hub.AdManager.listShowAdCount[0]);
        GameOvers(f, 1);

        Assert.Equal(shows, b.Shown.Count(p => p == "video"));
        Assert.Equal(2, f.hub.AdManager.listShowAdCount[0]);
        // The list held no entry for network A from the first frame on, so no interstitial was
        // even requested from it.
        Assert.Empty(a.Interstitials);
    }

    /// <summary>
    /// The order of the list decides, not the order in which videos load: with "B,A" and both ready
    /// B wins, and A is taken only when B has none. When nothing is ready the answer is false and
    /// readyAdType still reads NETWORK_B, so it means something only after a true result.
    /// </summary>
    [Theory]
    [InlineData("B,A", true, true, true, RewardedAdType.NETWORK_B)]
    [InlineData("B,A", true, false, true, RewardedAdType.NETWORK_A)]
    [InlineData("B,A", false, true, true, RewardedAdType.NETWORK_B)]
    [InlineData("A,B", true, true, true, RewardedAdType.NETWORK_A)]
    [InlineData("B,A", false, false, false, RewardedAdType.NETWORK_B)]
    [InlineData("NONE", true, true, false, RewardedAdType.NETWORK_B)]
    public void The_first_network_of_the_preference_list_with_a_video_is_the_ready_one(string order, bool aReady, bool bReady, bool ready, RewardedAdType readyType)
    {
        using var f = Attempt(configure: ads =>
        {
            ads.listRewardedAdType.Clear();
            foreach (var name in order.Split(','))
            {
                ads.listRewardedAdType.Add(name switch { "A" => RewardedAdType.NETWORK_A, "B" => RewardedAdType.NETWORK_B, _ => RewardedAdType.NONE });
            }
        });
        a.Video.loaded = aReady;
        if (bReady)
        {
            b.Ready.Add(Rewarded);
        }

        // The query comes first because it is what updates readyAdType; reading the type before it
        // would give the earlier value.
        Assert.Equal(ready, f.hub.AdManager.IsRewardedVideoAdReady());
        Assert.Equal(readyType, f.hub.AdManager.readyAdType);
    }

    [Fact]
    public void A_network_A_video_that_is_not_ready_asks_for_another()
    {
        using var f = Attempt();
        // Taken after the start, which may have made requests of its own. The readiness query has
        // a side effect: a negative answer sends exactly one new load request.
        var loads = a.Video.loads;
        Assert.False(f.hub.AdManager.networkAController!.IsRewardedVideoReady());
        Assert.Equal(loads + 1, a.Video.loads);
    }

    /// <summary>
    /// The offer needs both a ready video and an attempt not yet revived; if either is missing, the
    /// last life leads straight to game over.
    /// </summary>
    [Theory]
    [InlineData(false, false, IngameState.Ingame_Revive)]
    [InlineData(false, true, IngameState.Ingame_GameOver)]
    [InlineData(true, false, IngameState.Ingame_GameOver)]
    public void Losing_the_last_life_offers_the_revive_once_when_a_video_is_ready(bool alreadyRevived, bool noVideo, IngameState after)
    {
        if (!noVideo)
        {
            b.Ready.Add(Rewarded);
        }
        using var f = Attempt();
        f.manager.IsRevived = alreadyRevived;

        f.manager.HandlePlayerOutOfLives();

        Assert.Equal(after, f.manager.IngameState);
    }

    /// <summary>The revive offer open and a network A video on the screen, its callbacks not yet raised.</summary>
    private IngameFixture WatchingReviveVideoOnA()
    {
        a.Video.loaded = true;
        var f = Attempt();
        // A value other than zero, so that a later check for 0 proves that the revive cleared the
        // collected items.
        f.manager.collectedItem = 1;
        f.manager.HandlePlayerOutOfLives();
        Assert.Equal(IngameState.Ingame_Revive, f.manager.IngameState);
        f.hub.AdManager.ShowRewardedVideoAd();
        // The show is delayed after the press, so the time must pass before the network sees it.
        f.host.StepSeconds(0.2);
        Assert.Equal(1, a.Video.shows);
        return f;
    }

    /// <summary>
    /// The first close settles the matter. "rewarded,closed" revives, a repeated event changes
    /// nothing, and in "closed,rewarded" the reward comes too late and the game is over.
    /// </summary>
    [Theory]
    [InlineData("closed", IngameState.Ingame_GameOver)]
    [InlineData("rewarded,closed", IngameState.Ingame_Playing)]
    [InlineData("rewarded,closed,closed", IngameState.Ingame_Playing)]
    [InlineData("closed,rewarded", IngameState.Ingame_GameOver)]
    [InlineData("rewarded,rewarded,closed", IngameState.Ingame_Playing)]
    public void Network_A_callbacks_from_another_thread_decide_the_revive_in_the_next_frame(string events, IngameState after)
    {
        using var f = WatchingReviveVideoOnA();

        ScriptedAdNetworkA.OffTheFrameLoop(() =>
        {
            foreach (var e in events.Split(','))
            {
                a.Video.Raise(e);
            }
        });
        // The events were raised on another thread, so they may only leave a note for the frame
        // loop. The state must be untouched here and change in the next step.
        Assert.Equal(IngameState.Ingame_Revive, f.manager.IngameState);
        f.host.Step(1);
        Assert.Equal(after, f.manager.IngameState);
        // One more second of frames shows that a duplicate or late event does not overturn the
        // decision afterwards.
        f.host.StepSeconds(1);

        Assert.Equal(after, f.manager.IngameState);
        if (after == IngameState.Ingame_Playing)
        {
            Assert.True(f.manager.IsRevived);
            Assert.Equal(3, f.player.numberOfLifes);
            Assert.Equal(0, f.manager.collectedItem);
        }
    }

    /// <summary>
    /// Both the result and the placement count: "video" finished to its end pays nothing, because
    /// it is not the rewarded placement. Unlike a network A close without reward, a skipped or
    /// failed show leaves the offer open.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", AdNetworkBResult.Finished, IngameState.Ingame_Playing)]
    [InlineData("rewardedVideo", AdNetworkBResult.Skipped, IngameState.Ingame_Revive)]
    [InlineData("rewardedVideo", AdNetworkBResult.Failed, IngameState.Ingame_Revive)]
    [InlineData("video", AdNetworkBResult.Finished, IngameState.Ingame_Revive)]
    public void Only_a_network_B_revive_video_finished_to_its_end_continues_the_attempt(string placement, AdNetworkBResult result, IngameState after)
    {
        b.Ready.Add(Rewarded);
        using var f = Attempt();
        f.manager.HandlePlayerOutOfLives();
        f.views.rewardGiventype = RewardGiveType.REVIVE_REWARD;
        f.hub.AdManager.ShowRewardedVideoAd();
        f.host.StepSeconds(0.2);
        Assert.Equal([Rewarded], b.Shown);

        b.Finish(placement, result);
        f.host.Step(1);

        Assert.Equal(after, f.manager.IngameState);
    }

    [Fact]
    public void A_second_press_whose_show_fails_leaves_the_first_videos_reward()
    {
        b.Ready.Add(Rewarded);
        using var f = Attempt();
        f.manager.HandlePlayerOutOfLives();
        f.hub.AdManager.ShowRewardedVideoAd();
        // Both presses fall within the show delay, before any frame is stepped. The failed report
        // then stands for the second show and must not discard the reward still owed for the
        // first, which finishes after it.
        f.hub.AdManager.ShowRewardedVideoAd();
        f.host.StepSeconds(0.2);

        b.Finish(Rewarded, AdNetworkBResult.Failed);
        b.Finish(Rewarded, AdNetworkBResult.Finished);
        f.host.Step(1);

        Assert.Equal(IngameState.Ingame_Playing, f.manager.IngameState);
    }

    [Theory]
    [InlineData("B", "finished", 7)]
    [InlineData("B", "finished,finished", 7)]
    [InlineData("B", "skipped", 0)]
    [InlineData("A", "rewarded,closed", 7)]
    [InlineData("A", "rewarded,closed,closed", 7)]
    [InlineData("A", "closed", 0)]
    public void A_double_diamond_video_watched_to_its_end_adds_the_attempts_items_once(string network, string callbacks, int added)
    {
        if (network == "A")
        {
            a.Video.loaded = true;
        }
        else
        {
            b.Ready.Add(Rewarded);
        }
        using var f = Attempt();
        f.manager.collectedItem = 7;
        f.manager.CompletedLevel();
        Assert.True(f.views.rewardedVideoButton!.gameObject.activeSelf);
        // Read after the level is completed, so that anything the completion itself stores stays
        // out of the difference.
        var before = f.store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0);

        // Goes through the button's handler, which has to mark the reward as double diamonds and
        // not as a revive.
        f.views.rewardedButtonClicked();
        f.host.StepSeconds(0.2);
        foreach (var e in callbacks.Split(','))
        {
            if (network == "A")
            {
                ScriptedAdNetworkA.OffTheFrameLoop(() => a.Video.Raise(e));
            }
            else
            {
                b.Finish(Rewarded, e == "finished" ? AdNetworkBResult.Finished : AdNetworkBResult.Skipped);
            }
        }
        f.host.Step(2);

        // The seven collected items are added once even when the end is reported twice; a skipped
        // or closed video adds 0 and leaves the DoubleDiamonds view hidden.
        Assert.Equal(added, f.store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS, 0) - before);
        Assert.Equal(added > 0, f.views.DoubleDiamonds!.activeSelf);
        Assert.Equal(IngameState.Ingame_CompletedLevel, f.manager.IngameState);
    }

    [Fact]
    public void A_report_that_comes_outside_the_revive_offer_is_consumed_without_effect()
    {
        b.Ready.Add(Rewarded);
        using var f = Attempt();
        f.manager.CompletedLevel();
        var ads = f.hub.AdManager;

        // An unrewarded close reported while no revive is on offer. One frame must clear the flag;
        // if it stayed set, the offer opened below would read it as its own answer and end the
        // attempt.
        ads.OnRewardedVideoClosed(false);
        f.host.Step(1);
        Assert.False(ads.isCalledback);
        Assert.Equal(IngameState.Ingame_CompletedLevel, f.manager.IngameState);

        f.manager.PlayingGame();
        f.manager.HandlePlayerOutOfLives();
        f.host.Step(2);
        Assert.Equal(IngameState.Ingame_Revive, f.manager.IngameState);
    }
}
