/*
 * Tests how an ad laid over a running attempt holds back the game. Most of the work is in
 * ReviveOffer, which brings an attempt to its revive offer with simulated ads of chosen lengths;
 * the tests then tap buttons through the pointer, step the host by seconds and read the game's
 * state. Durations are picked so that each check falls clearly before or after a moment in the ad,
 * so changing a setting means adding up the steps again.
 */
using Tallwind.Platform;
using Tallwind.Tests.Gameplay;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>The ad view over a running attempt, with the in-process networks: the game waits behind an ad.</summary>
public class AdViewTests
{
    private readonly ServiceSeams services = new();

    private IngameFixture ReviveOffer(AdNetworkSettings settings)
    {
        // The ads are set up first, because the fixture is started with these services.
        services.UseSimulatedAds(settings);
        var f = IngameFixture.Start(IngameFixture.Level(lives: 1, items: IngameFixture.Item(0f, 5f)), services: services);
        f.host.Step(1);
        // Running out of lives is called directly instead of being played, and the second stepped
        // after it gives the offer time to show.
        f.manager.HandlePlayerOutOfLives();
        f.host.StepSeconds(1.0);
        Assert.Equal(IngameState.Ingame_Revive, f.manager.IngameState);
        return f;
    }

    private static AdViewController AdView(IngameFixture f)
    {
        var all = new List<AdViewController>();
        f.engine.FindAll(all);
        // Assert.Single returns the one view found and fails on none or several, so the tests
        // can't pick the wrong one.
        return Assert.Single(all);
    }

    private static void Tap(IngameFixture f, Component c)
    {
        var r = RectTransform.Of(c.gameObject).GetScreenRect();
        // The rect measures y from the bottom and the pointer from the top, so y is flipped: on a
        // screen 1000 high, a centre at 200 is pressed at 800. Two frames follow so that the press
        // is also let go.
        f.host.Press(new Vec2(r.center.x, f.engine.Screen.height - r.center.y));
        f.host.Step(2);
    }

    private static ReviveViewController Revive(IngameFixture f) => f.views.IngameViewController.reviveViewControl!;

    [Fact]
    public void Behind_a_revive_video_the_countdown_waits_and_no_tap_reaches_the_game_then_a_watched_video_continues()
    {
        using var f = ReviveOffer(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 3f, closableAfterSeconds = 1f });
        var revive = Revive(f);
        Tap(f, revive.reviveBtnTrans!);
        f.host.StepSeconds(0.2);
        var view = AdView(f);
        Assert.True(view.adPanel!.activeSelf);
        var count = revive.reviveCountTxt!.text;

        f.host.StepSeconds(1.0);
        var giveUp = revive.closeReviveViewBtnTrans!;
        // About 1.2 of the video's 3 seconds have passed, so this tap on the give-up button lands
        // while the ad covers it. Had it got through, the state below would no longer be the
        // revive offer.
        Tap(f, giveUp);

        Assert.Equal(count, revive.reviveCountTxt.text);
        Assert.Equal(0f, f.engine.Time.timeScale);
        Assert.Equal(IngameState.Ingame_Revive, f.manager.IngameState);

        // Together with the 0.2 and 1.0 seconds above this passes 3 seconds, so the video has run
        // to its end and pays the revive.
        f.host.StepSeconds(2.0);
        Assert.False(view.adPanel.activeSelf);
        Assert.Equal(IngameState.Ingame_Playing, f.manager.IngameState);
        Assert.Equal(1f, f.engine.Time.timeScale);
        Assert.Equal(PlayerState.Player_Living, f.player.PlayerState);
        Assert.Equal(1, f.player.numberOfLifes);
        Assert.True(f.manager.IsRevived);
    }

    [Fact]
    public void A_revive_video_closed_before_its_end_pays_nothing_and_the_countdown_goes_on_from_where_it_stood()
    {
        using var f = ReviveOffer(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 4f, closableAfterSeconds = 1f });
        var revive = Revive(f);
        Tap(f, revive.reviveBtnTrans!);
        f.host.StepSeconds(0.2);
        var view = AdView(f);
        var count = revive.reviveCountTxt!.text;
        // About 1.4 seconds in, the video can be closed, which it allows after 1, but is far from
        // its end at 4.
        f.host.StepSeconds(1.2);

        Tap(f, view.closeButton!);

        Assert.False(view.adPanel!.activeSelf);
        Assert.Equal(IngameState.Ingame_Revive, f.manager.IngameState);
        Assert.Equal(count, revive.reviveCountTxt.text);
        // Reaching game over shows that the countdown runs again after the ad, and the count below
        // that no second video was shown on the way.
        Assert.True(f.host.StepUntil(() => f.manager.IngameState == IngameState.Ingame_GameOver, 600));
        Assert.Equal(1, services.AdScreen.rewardedShown);
    }

    [Theory]
    [InlineData(0.25, true)]
    [InlineData(0.6, false)]
    public void Taps_in_the_first_half_second_of_an_ad_do_not_press_it(double after, bool stillShowing)
    {
        // With closableAfterSeconds at 0 the ad itself allows closing at once, so only the
        // half-second guard can hold the press back. Counting the 0.2 seconds below, the rows
        // press at about 0.45 seconds, still guarded, and at about 0.8, when the ad closes.
        using var f = ReviveOffer(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 5f, closableAfterSeconds = 0f });
        f.hub.AdManager.ShowRewardedVideoAd();
        f.host.StepSeconds(0.2);
        var view = AdView(f);
        Assert.NotNull(services.AdScreen.current);

        f.host.StepSeconds(after);
        view.CloseAdBtn();

        Assert.Equal(stillShowing, services.AdScreen.current is not null);
    }
}
