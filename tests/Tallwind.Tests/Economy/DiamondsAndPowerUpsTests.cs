/*
 * Checks the diamond counter and the power-up panel used during play. Both show numbers kept in
 * the key-value store, under DIAMONDS, SHIELD, SPEED and BLAST, and write a change there at once.
 * The panel tests first put the state machine into play with PlayingGame, start a power-up and
 * then step simulated time to watch its lock, fill image and player tint. Tests that need a
 * balance in place from the beginning fill a store and build a second fixture on it.
 */
using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Economy;

public class DiamondsAndPowerUpsTests
{
    /// <summary>
    /// Tints the player wears during a shield (green) and a blast (red); white means no tint.
    /// </summary>
    private static readonly ColorRGBA Green = new(0f, 1f, 0f, 1f);
    private static readonly ColorRGBA Red = new(1f, 0f, 0f, 1f);

    private readonly ScreensFixture f = new();

    [Fact]
    public void A_fresh_store_shows_no_diamonds_and_five_of_each_power_up()
    {
        var manager = f.StateMachine();
        manager.PlayingGame();

        Assert.Equal("0", f.Views.DiamondCounterManager.diamondText!.text);
        // The order is shield, speed, blast. The store has no keys for them, so the fives are the
        // starting stock.
        Assert.Equal(("5", "5", "5"), (f.PowerUps.shieldText!.text, f.PowerUps.speedText!.text, f.PowerUps.blastText!.text));
        Assert.Equal(PowerUpType.NONE, f.PowerUps.powerUpType);
    }

    [Fact]
    public void Each_diamond_added_or_taken_is_written_at_once_and_shown_from_the_store()
    {
        var counter = f.Views.DiamondCounterManager;
        for (var i = 0; i < 3; i++)
        {
            counter.AddCoinsDiamonds(1);
            Assert.Equal((i + 1).ToString(), counter.diamondText!.text);
        }
        Assert.Equal(3, f.Store.GetInt("DIAMONDS"));

        // Written past the counter on purpose: 10 - 4 = 6 shows that a deduction starts from the
        // stored balance, where a remembered 3 would have given -1.
        f.Store.SetInt("DIAMONDS", 10);
        counter.deductCoinsDiamonds(4);
        Assert.Equal("6", counter.diamondText!.text);
        counter.deductCoinsDiamonds(9); // the buyer checks the balance, not the counter
        // 6 - 9 = -3: the counter stores and shows a negative balance without clamping it.
        Assert.Equal(-3, f.Store.GetInt("DIAMONDS"));
        Assert.Equal("-3", counter.diamondText.text);
    }

    [Fact]
    public void The_counter_shows_the_stored_balance_before_its_first_frame()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("DIAMONDS", 42);
        var g = new ScreensFixture(store);
        Assert.Equal("42", g.Views.DiamondCounterManager.diamondText!.text);
    }

    /// <summary>
    /// The last case is the lowest int, whose 11 characters are the longest text a balance can
    /// have.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(99999)]
    [InlineData(123456)]
    [InlineData(-2147483648)]
    public void The_counter_draws_any_balance_on_one_line_inside_it(int balance)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("DIAMONDS", balance);
        var g = new ScreensFixture(store);
        g.Host.Step(1);
        var painter = new Tallwind.Tests.Ui.RecordingPainter(540, 960);
        g.Engine.Ui.Draw(painter);

        var text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Looks for one Text call that holds the whole number; a balance split over several calls
        // finds nothing and gives -1.
        var at = painter.Calls.FindIndex(c => c.kind == "Text" && c.text == text);
        Assert.True(at > 0, $"the balance {text} is not drawn on one line");
        // Takes the last rounded rectangle painted before the text as the counter's background.
        // The search starts at the call before the text, which is why its index had to be above 0.
        var panel = painter.Calls.FindLastIndex(at - 1, c => c.kind == "RoundedRect");
        // The count's own width in the counter, less a tenth: the pixel font's glyphs are a little wider
        // than the half of their size this painter measures.
        var room = painter.Calls[panel].size.x * 190f / 270f * 0.9f;
        // The text is measured at the size it was drawn with, so one drawn smaller to fit is
        // judged at that size. A panel 270 px wide leaves 270 * 190 / 270 * 0.9 = 171 px.
        var width = painter.MeasureText(text, painter.Calls[at].size.y).x;
        Assert.True(width <= room, $"the balance {text} is {width:0} px wide where the counter holds {room:0} px");
    }

    /// <summary>
    /// The columns are the store key, the type the panel reports, the name Parts understands, and
    /// whether the player is tinted. Speed is the one without a tint.
    /// </summary>
    public static TheoryData<string, PowerUpType, string, bool> Buttons => new()
    {
        { "SHIELD", PowerUpType.SHIELD, "shield", true },
        { "SPEED", PowerUpType.SPEED, "speed", false },
        { "BLAST", PowerUpType.BLAST, "blast", true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_power_up_with_one_left_spends_it_and_locks_the_panel_for_the_revive_time(string key, PowerUpType type, string which, bool tints)
    {
        // One left lets the same test cover spending the last one and, at the end, tapping with
        // none left.
        f.Store.SetInt(key, 1);
        var player = GameplayContent.BuildPlayer(f.Engine);
        var manager = f.StateMachine(reviveWaitTime: 2f);
        manager.PlayingGame();
        f.Host.Step(1);
        // Read before the tap, because a speed power-up must leave the colour exactly as it was.
        var before = player.spriteDrawer.color;
        var (button, fill, label) = Parts(which);

        f.Tap(button);

        Assert.Equal(type, f.PowerUps.powerUpType);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Store.GetInt(key, -1));
        Assert.Equal("0", label.text);
        Assert.True(fill.gameObject.activeSelf);
        Assert.All(AllButtons(), b => Assert.False(b.interactable));
        Assert.Equal(tints ? (type == PowerUpType.SHIELD ? Green : Red) : before, player.spriteDrawer.color);

        f.Seconds(1);
        // One of the two seconds has passed, so the fill is at half; one decimal of precision
        // leaves room for the frame steps.
        Assert.Equal(0.5f, fill.fillAmount, 1);
        Assert.Equal(type, f.PowerUps.powerUpType);
        // Brings the total to 2.1 s, just past the wait time of 2 s.
        f.Seconds(1.1);
        Assert.Equal(PowerUpType.NONE, f.PowerUps.powerUpType);
        Assert.All(AllButtons(), b => Assert.True(b.interactable));
        Assert.Equal(ColorRGBA.white, player.spriteDrawer.color);

        // With a stock of 0 the tap starts nothing and the count does not go below zero.
        f.Tap(button);
        Assert.Equal(PowerUpType.NONE, f.PowerUps.powerUpType);
        Assert.Equal(0, f.Store.GetInt(key, -1));
    }

    [Fact]
    public void Leaving_play_during_a_power_up_keeps_the_panel_locked_until_the_replay_button_resets_it()
    {
        // The replay button loads scenes, so the names it needs are registered; the Ingame scene
        // can stay empty.
        f.Engine.Scenes.Register("Loading", e => LoadingContent.BuildLoadingScene(e));
        f.Engine.Scenes.Register("Ingame", e => { });
        var player = GameplayContent.BuildPlayer(f.Engine);
        var manager = f.StateMachine();
        manager.PlayingGame();
        f.Host.Step(1);
        f.PowerUps.ShieldBUttonClicked();
        f.Seconds(1);

        manager.GameOver();
        f.Seconds(6);
        Assert.All(AllButtons(), b => Assert.False(b.interactable));
        Assert.Equal(Green, player.spriteDrawer.color);
        // The six seconds after GameOver would have been enough to end the power-up, yet the fill
        // stands where about one second of play left it: the timer runs only during play.
        var fillLeft = f.PowerUps.shieldFillImage!.fillAmount;
        Assert.InRange(fillLeft, 0.7f, 0.85f);

        manager.PlayingGame(); // enabling again clears the type and reloads the stock, but the lock stays
        Assert.Equal(PowerUpType.NONE, f.PowerUps.powerUpType);
        // The shield used above was already written to the store, so the reloaded stock is 5 - 1 =
        // 4.
        Assert.Equal("4", f.PowerUps.shieldText!.text);
        Assert.All(AllButtons(), b => Assert.False(b.interactable));

        manager.GameOver();
        f.Seconds(1);
        f.Tap(f.End.replayBtnTrans!);
        Assert.All(AllButtons(), b => Assert.True(b.interactable));
        Assert.False(f.PowerUps.shieldFillImage.gameObject.activeSelf);
        Assert.Equal(PowerUpType.NONE, f.PowerUps.powerUpType);
    }

    /// <summary>
    /// Any name other than shield or speed falls through to the blast parts.
    /// </summary>
    private (Button button, Image fill, Text count) Parts(string which) => which switch
    {
        "shield" => (f.PowerUps.shieldButton!, f.PowerUps.shieldFillImage!, f.PowerUps.shieldText!),
        "speed" => (f.PowerUps.speedButton!, f.PowerUps.speedFillImage!, f.PowerUps.speedText!),
        _ => (f.PowerUps.blastButton!, f.PowerUps.blastFillImage!, f.PowerUps.blastText!),
    };

    private Button[] AllButtons() => [f.PowerUps.shieldButton!, f.PowerUps.speedButton!, f.PowerUps.blastButton!];
}
