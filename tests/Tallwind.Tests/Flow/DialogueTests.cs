/*
 * Covers two dialogues of the view manager and its analytics switch, in a headless run with
 * fifteen levels. The rating tests go from the level count that brings the dialogue up to the
 * stored rating that keeps it away. The double-diamond test reads the card's scale to see that the
 * entry starts afresh. The analytics test swaps in a fake before the first scene starts and ends
 * its dependency check by hand.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>The rate-us and double-diamond dialogues, and the analytics switch the view manager turns on.</summary>
public class DialogueTests
{
    /// <summary>
    /// Fifteen levels, so that the case with saved level 13 has a level to play and one after it.
    /// </summary>
    private readonly FlowFixture f = new(levels: 15);

    /// <summary>
    /// The rows fit a saved level that becomes a multiple of seven once the level is completed: 6 +
    /// 1 = 7 and 13 + 1 = 14 show the dialogue, 5 + 1 = 6 and 7 + 1 = 8 do not. In the last row the
    /// stored rating outweighs the count.
    /// </summary>
    [Theory]
    [InlineData(6, false, true)]
    [InlineData(5, false, false)]
    [InlineData(7, false, false)]
    [InlineData(13, false, true)]
    [InlineData(6, true, false)]
    public void The_rate_us_dialogue_comes_after_every_seventh_level_until_the_player_has_rated(int savedBefore, bool rated, bool shown)
    {
        // IngameManager.Instance is static and is handed no engine, so this one is entered until
        // the test ends.
        using var world = f.Engine.Enter();
        f.Store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, savedBefore);
        if (rated)
        {
            f.Store.SetInt(PlayerStoreKey.Rate_Game, 4);
        }
        f.Start(SceneNames.Ingame);

        IngameManager.Instance.CompletedLevel();
        f.Seconds(1);

        // Shows that the level did end, so a missing dialogue in the false rows is not just a
        // level still running.
        Assert.True(f.Views.IngameViewController.endGameViewControl!.gameObject.activeInHierarchy);
        Assert.Equal(shown, f.Views.RatingDialogue!.activeSelf);
    }

    [Fact]
    public void Rating_opens_the_store_page_and_the_dialogue_never_shows_again()
    {
        f.Start(SceneNames.Ingame);
        ServicesManager.RegisteredFor(f.Engine)!.ShareManager.appUrl = "https://example.org/tallwind";
        f.Views.showRatUsDialogue();
        Assert.True(f.Views.RatingDialogue!.activeSelf);

        f.Tap(f.Engine.Find("RateButton")!.GetComponent<Button>()!);

        Assert.False(f.Views.RatingDialogue.activeSelf);
        Assert.Equal(4, f.Store.GetInt(PlayerStoreKey.Rate_Game));
        Assert.Equal(new[] { "https://example.org/tallwind" }, f.Opener.Opened);
        // Called directly and not through a completed level: the stored rating has to stop the
        // dialogue inside this method.
        f.Views.showRatUsDialogue();
        Assert.False(f.Views.RatingDialogue.activeSelf);
    }

    [Fact]
    public void The_double_diamond_dialogue_plays_its_entry_each_time_it_shows_and_its_button_hides_it()
    {
        f.Start(SceneNames.Home);
        var dialogue = f.Views.DoubleDiamonds!;
        var card = dialogue.transform.GetChild(0);
        Assert.False(dialogue.activeSelf);

        f.Views.ShowDoubleDiamond();
        Assert.True(dialogue.activeSelf);
        // Read before any frame has run, so showing the dialogue itself must set the small scale.
        // The 0.4 seconds below are 24 frames.
        Assert.Equal(0.3f, card.localScale.x, 3);
        f.Seconds(0.4);
        Assert.Equal(1f, card.localScale.x, 3);

        f.Views.HideDoubleDiamonds();
        Assert.False(dialogue.activeSelf);
        // The card was left at full size, so without a reset on each show it would start at 1
        // here.
        f.Views.ShowDoubleDiamond();
        Assert.Equal(0.3f, card.localScale.x, 3);

        f.Tap(f.Engine.Find("OkButton")!.GetComponent<Button>()!);
        Assert.False(dialogue.activeSelf);
    }

    /// <summary>An analytics SDK whose dependency check finishes when the test says, well or badly.</summary>
    private sealed class SlowAnalytics : IAnalytics
    {
        public readonly TaskCompletionSource check = new();
        /// <summary>
        /// Volatile because the switch may be set on a worker thread and is read on the test's.
        /// </summary>
        private volatile bool enabled;

        public bool collectionEnabled => enabled;

        public Task CheckDependenciesAsync() => check.Task;

        public void SetAnalyticsCollectionEnabled(bool value) => enabled = value;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Analytics_collection_goes_on_when_the_dependency_check_ends_whatever_its_outcome(bool passes)
    {
        var analytics = new SlowAnalytics();
        f.Engine.Services.Analytics = analytics;
        f.Start(SceneNames.Home);
        Assert.False(analytics.collectionEnabled);

        // The check may end on a worker thread; the switch is all it touches.
        await Task.Run(() =>
        {
            if (passes)
            {
                // The source does not ask for asynchronous continuations, so code waiting on the
                // check can run inside this call, on the worker.
                analytics.check.SetResult();
            }
            else
            {
                // A failed check must switch collection on too, so the waiting code may not let
                // the exception stop it.
                analytics.check.SetException(new InvalidOperationException("dependencies missing"));
            }
        });

        Assert.True(analytics.collectionEnabled);
        Assert.True(f.Views.analyticsCollectionEnabled);
    }
}
