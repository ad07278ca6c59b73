/*
 * Checks what the in-game views show as the attempt changes state, and on which frame. Each test
 * takes a manager from the fixture's StateMachine, calls its state methods, and steps frames
 * before reading the views. Time is counted at 60 frames a second, so the three tenths before a
 * revive or end view appears are 18 steps. The order matters: a view is read only after the steps
 * it needs to appear, and its slides after those they need to finish.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Screens;

public class IngameViewTests
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so the store and the views
    /// start afresh every time.
    /// </summary>
    private readonly ScreensFixture f = new();

    [Fact]
    public void Play_shows_the_playing_view_and_the_power_up_panel_at_once()
    {
        var manager = f.StateMachine();
        manager.PlayingGame();

        Assert.True(f.Playing.gameObject.activeSelf);
        Assert.True(f.PowerUps.gameObject.activeSelf);
        Assert.False(f.Revive.gameObject.activeSelf);
        Assert.False(f.End.gameObject.activeSelf);
        // Four items and three lives are what StateMachine gives when a test asks for nothing
        // else.
        Assert.Equal("0/4", f.Playing.collectableItemCountTxt!.text);
        Assert.Equal(3, f.Playing.listLifeItemControlTemp.Count);
    }

    [Theory]
    [InlineData(IngameState.Ingame_GameOver, "LEVEL FAILED !")]
    [InlineData(IngameState.Ingame_CompletedLevel, "LEVEL COMPLETED !")]
    public void The_end_of_the_attempt_hides_the_panel_at_once_and_shows_the_end_view_three_tenths_later(IngameState end, string result)
    {
        f.Store.SetInt("TARNIX_SAVED_LEVEL", 1);
        var manager = f.StateMachine();
        manager.PlayingGame();
        f.Seconds(1);
        // Set by hand so that the coin text below has a number to show other than 0.
        manager.collectedItem = 3;

        if (end == IngameState.Ingame_GameOver)
        {
            manager.GameOver();
        }
        else
        {
            manager.CompletedLevel();
        }
        Assert.False(f.PowerUps.gameObject.activeSelf);
        // 17 frames are 0.283 seconds, just short of the delay. The next one makes it 0.3, so the
        // two steps pin the change to a single frame.
        f.Host.Step(17);
        Assert.False(f.End.gameObject.activeSelf);
        Assert.True(f.Playing.gameObject.activeSelf);
        f.Host.Step(1);
        Assert.True(f.End.gameObject.activeSelf);
        Assert.False(f.Playing.gameObject.activeSelf);

        Assert.Equal(result, f.End.levelResultTxt!.text);
        Assert.Equal("3", f.End.CoinsCollectedText!.text);
        var completed = end == IngameState.Ingame_CompletedLevel;
        Assert.Equal(completed, f.End.nextBtnTrans!.gameObject.activeSelf);
        Assert.Equal(!completed, f.End.replayBtnTrans!.gameObject.activeSelf);
        // Completing raises the saved level from 1 to 2, while a failure offers level 1 again.
        Assert.Equal("NEXT LEVEL: " + (completed ? 2 : 1), f.End.nextLevelTxt!.text);
    }

    [Fact]
    public void The_end_view_slides_its_texts_down_and_its_share_button_up()
    {
        var manager = f.StateMachine();
        manager.PlayingGame();
        manager.GameOver();
        f.Host.Step(18);
        var result = f.End.levelResultTxt!.rectTransform;
        var share = f.End.shareBtnTrans!;
        // The text starts 100 above its resting place. The check allows a small difference, as the
        // slide has already taken a step in this frame.
        Assert.Equal(100f, result.anchoredPosition.y, 1);
        Assert.Equal(-200f, share.anchoredPosition.y, 1);

        f.Host.Step(14); // the slide took its first step in the frame it began: 15 steps are a quarter second
        Assert.Equal(50f, result.anchoredPosition.y, 1); // the ease-in-out curve is half way at half time
        // A quarter second of the slide is left, so 0.3 passes its end, and the resting places
        // must then be met exactly.
        f.Seconds(0.3);
        Assert.Equal(0f, result.anchoredPosition.y);
        Assert.Equal(87f, share.anchoredPosition.y);
        Assert.Equal(0f, f.End.nextLevelTxt!.rectTransform.anchoredPosition.y);
    }

    [Fact]
    public void Revive_counts_down_from_the_revive_time_and_ends_the_attempt_eight_tenths_after_the_wait()
    {
        var manager = f.StateMachine(reviveWaitTime: 5f);
        manager.PlayingGame();
        f.Host.Step(1);
        var label = f.Revive.reviveCountTxt!;
        var seen = new List<(long frame, string text)>();
        var start = f.Engine.Time.frameCount;

        manager.Revive();
        Assert.False(f.PowerUps.gameObject.activeSelf);
        // The limit of 400 frames lies above the 348 expected and keeps the loop from running
        // forever if the countdown never ends the attempt.
        for (var i = 0; i < 400 && manager.IngameState == IngameState.Ingame_Revive; i++)
        {
            f.Host.Step(1);
            // Notes a text only when it changes, and only while the view is shown, so a label left
            // over in the hidden view is not recorded.
            if (f.Revive.gameObject.activeSelf && (seen.Count == 0 || seen[^1].text != label.text))
            {
                seen.Add((f.Engine.Time.frameCount - start, label.text));
            }
        }

        // The view shows at frame 18 with "5". Half a second later, at 48, the countdown starts
        // and the label drops to "4" at once, then by one every 60 frames until "0" at 288.
        Assert.Equal(new (long, string)[] { (18, "5"), (48, "4"), (108, "3"), (168, "2"), (228, "1"), (288, "0") }, seen);
        Assert.Equal(IngameState.Ingame_GameOver, manager.IngameState);
        // 18 frames of delay, 30 of waiting and 5 x 60 of countdown make 348.
        Assert.Equal(348, f.Engine.Time.frameCount - start);
    }

    [Fact]
    public void The_revive_dial_drains_linearly_and_the_buttons_scale_in_in_turn()
    {
        var manager = f.StateMachine(reviveWaitTime: 4f);
        manager.PlayingGame();
        manager.Revive();
        f.Host.Step(18);
        var dial = f.Revive.reviveSliderViewTrans!.transform;
        var close = f.Revive.closeReviveViewBtnTrans!.transform;
        Assert.Equal(1f, f.Revive.reviveSliderImg!.fillAmount);
        // The dial has only begun to grow from nothing, so its scale is compared with a tiny bound
        // and not with 0.
        Assert.True(dial.localScale.x < 1e-4f);

        f.Seconds(0.5);
        Assert.Equal(1f, dial.localScale.x);
        // The close button waits for its turn and has not begun to grow when the dial is done.
        Assert.Equal(0f, close.localScale.x);
        f.Seconds(2);
        // The drain began after the first half second, so 2 of its 4 seconds are gone: 1 - 2 / 4 =
        // 0.5.
        Assert.Equal(0.5f, f.Revive.reviveSliderImg.fillAmount, 2);
        Assert.Equal(1f, close.localScale.x);
        var pulse = f.Revive.reviveBtnTrans!.transform.localScale.x;
        // The button keeps pulsing, so only the range of its scale is checked, not a value at this
        // moment.
        Assert.InRange(pulse, 1f, 1.15f);
    }

    [Fact]
    public void A_continue_during_the_revive_offer_ends_its_countdown_and_slides_the_playing_view_in_again()
    {
        var manager = f.StateMachine();
        manager.PlayingGame();
        f.Seconds(1);
        manager.Revive();
        // 0.3 seconds until the view shows and 0.5 of waiting leave 0.7 seconds of countdown
        // already run when the player continues.
        f.Seconds(1.5);
        Assert.True(f.Revive.gameObject.activeSelf);

        manager.SetContinueGame();
        Assert.False(f.Revive.gameObject.activeSelf);
        Assert.True(f.Playing.gameObject.activeSelf);
        // Back at the start of the slide in the same call, before a frame has run.
        Assert.Equal(100f, f.Playing.lifeItemsViewTrans!.anchoredPosition.y, 1);
        Assert.Equal(3, f.Playing.listLifeItemControlTemp.Count);

        // A countdown that had outlived its view would turn the state to game over in this time.
        f.Seconds(10);
        Assert.Equal(IngameState.Ingame_Playing, manager.IngameState);
        Assert.Equal(0f, f.Playing.lifeItemsViewTrans.anchoredPosition.y);
        Assert.Equal(2f, f.Playing.collectableItemViewTrans!.anchoredPosition.y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_revive_time_of_zero_or_less_ends_the_attempt_half_a_second_after_the_view_shows(float reviveTime)
    {
        var manager = f.StateMachine(reviveWaitTime: reviveTime);
        manager.PlayingGame();
        manager.Revive();
        f.Host.Step(18);
        Assert.True(f.Revive.gameObject.activeSelf);

        // With no time to count down only the half second of waiting is left: after 29 frames the
        // offer still stands, and the 30th ends it.
        f.Host.Step(29);
        Assert.Equal(IngameState.Ingame_Revive, manager.IngameState);
        f.Host.Step(1);
        Assert.Equal(IngameState.Ingame_GameOver, manager.IngameState);
        // The dial stays full, as there is no time over which it could drain.
        Assert.Equal(1f, f.Revive.reviveSliderImg!.fillAmount);
    }

    [Fact]
    public void The_close_button_ends_the_attempt_at_once_and_the_failure_view_follows()
    {
        var manager = f.StateMachine();
        manager.PlayingGame();
        manager.Revive();
        // Long enough for the close button, the later of the two to scale in, to have grown so
        // that the tap can hit it.
        f.Seconds(2);

        f.Tap(f.Revive.closeReviveViewBtnTrans!);
        Assert.Equal(IngameState.Ingame_GameOver, manager.IngameState);
        f.Host.Step(18);
        Assert.True(f.End.gameObject.activeSelf);
        Assert.Equal("LEVEL FAILED !", f.End.levelResultTxt!.text);
        Assert.Contains("click", f.Engine.Audio.History);
    }

    [Theory]
    [InlineData(6, true, true)]
    [InlineData(13, true, true)]
    [InlineData(7, true, false)]
    [InlineData(7, false, false)]
    [InlineData(6, false, false)]
    public void Completing_into_a_multiple_of_seven_asks_for_a_rating_and_a_failure_never_does(int savedBefore, bool completes, bool asked)
    {
        // What counts is the level reached by completing: 6 leads to 7 and 13 to 14, which ask,
        // while 7 leads to 8, which does not. A failure at 7 stays at 7 and still does not ask.
        f.Store.SetInt("TARNIX_SAVED_LEVEL", savedBefore);
        var manager = f.StateMachine();
        manager.PlayingGame();
        if (completes)
        {
            manager.CompletedLevel();
        }
        else
        {
            manager.GameOver();
        }
        // Goes past the three tenths after which the end view appears.
        f.Seconds(0.5);

        Assert.Equal(asked, f.Views.RatingDialogue!.activeSelf);
    }

    [Fact]
    public void The_rating_dialogue_stays_away_once_the_rate_button_was_pressed()
    {
        f.Views.showRatUsDialogue();
        Assert.True(f.Views.RatingDialogue!.activeSelf);

        f.Views.RateAppBtn();
        Assert.Equal(4, f.Store.GetInt("Rate_Game"));
        // The 4 stored by the button is what keeps the dialogue closed on this second call.
        f.Views.showRatUsDialogue();
        Assert.False(f.Views.RatingDialogue.activeSelf);
    }

    [Theory]
    [InlineData(0, 0, "0/0")]
    [InlineData(3, 10, "3/10")]
    [InlineData(12, 12, "12/12")]
    public void The_item_count_is_collected_slash_total_without_spaces(int collected, int total, string shown)
    {
        // Puts another text there first, so that "0/0" cannot pass as something the label showed
        // already.
        f.Playing.UpdateColectableItemCount(7, 7);
        f.Playing.UpdateColectableItemCount(collected, total);
        Assert.Equal(shown, f.Playing.collectableItemCountTxt!.text);
    }

    [Fact]
    public void Life_icons_come_from_the_pool_and_a_lost_life_leaves_its_icon_empty()
    {
        var manager = f.StateMachine(lives: 3);
        manager.PlayingGame();
        // A copy of the list as it is now, against which the icons are compared after the list has
        // grown.
        var icons = f.Playing.listLifeItemControl.ToArray();
        Assert.Equal(3, icons.Length);
        Assert.All(icons, i => Assert.True(i.gameObject.activeSelf && i.enableLifeImg!.enabled));
        Assert.All(icons, i => Assert.Same(f.Playing.lifeItemsViewTrans!.transform, i.transform.parent));

        f.Playing.RemoveOneLife();
        // The last icon is the one that loses its life. It stays in the row as an empty place, and
        // only the list of lives still held gets shorter.
        Assert.False(icons[2].enableLifeImg!.enabled);
        Assert.True(icons[2].gameObject.activeSelf);
        Assert.Equal(icons[..2], f.Playing.listLifeItemControlTemp);

        manager.GameOver();
        f.Seconds(0.5);
        Assert.All(icons, i => Assert.False(i.gameObject.activeSelf));

        // The end of the attempt has hidden the view, so it is shown by hand before new icons are
        // asked for.
        f.Playing.gameObject.SetActive(true);
        f.Playing.CreateLifeItems(4);
        Assert.Equal(4, f.Playing.listLifeItemControl.Count);
        // Four lives take the three old icons in their old order and add a single new one.
        Assert.Equal(icons, f.Playing.listLifeItemControlTemp.Take(3));
        Assert.All(f.Playing.listLifeItemControlTemp, i => Assert.True(i.enableLifeImg!.enabled));
    }

    [Fact]
    public void The_view_listens_only_while_shown()
    {
        var manager = f.StateMachine();
        // The view stops listening once another scene than "Ingame" is reported, so the play that
        // follows does not show it.
        f.Views.OnLoadingSceneDone("Loading");
        manager.PlayingGame();
        Assert.False(f.Playing.gameObject.activeSelf);

        f.Views.OnLoadingSceneDone("Ingame");
        // Reported twice on purpose: the view must come up as usual, with three lives and not six.
        f.Views.OnLoadingSceneDone("Ingame");
        // Leaves the playing state, which was entered while the view was not listening, so that
        // the next call enters it again.
        manager.GameOver();
        manager.PlayingGame();
        Assert.True(f.Playing.gameObject.activeSelf);
        Assert.Equal(3, f.Playing.listLifeItemControlTemp.Count);
    }
}
