/*
 * Runs the character screen in a headless game: opening it, moving the focus between tiles, buying
 * with stored diamonds, selecting and going back home. Tests build or rebuild an EconomyFixture,
 * load the Character scene through it and then act by tapping tiles or calling the screen's own
 * button handlers. The outcome is read from the widgets, from the key-value store and from the
 * container's selected index, which have to tell the same story. Ownership, selection and player
 * size are stored separately, so several tests check that changing one leaves another alone. Where
 * a test writes its own price or bonuses onto a tile, it must call CheckStatusOFCharacter
 * afterwards so that the screen shows them.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Economy;

public class CharacterScreenTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// engine and an empty store. The field is not readonly because a test that needs prepared data
    /// swaps in another fixture.
    /// </summary>
    private EconomyFixture f = new();

    /// <summary>
    /// Puts the balance in the store before the game starts, which takes a whole new fixture. Call
    /// it before opening the screen: objects read from the earlier f belong to a different engine.
    /// </summary>
    private void StartWith(int diamonds) => f = new EconomyFixture(s => s.SetInt("DIAMONDS", diamonds));

    [Fact]
    public void On_a_fresh_store_the_first_character_is_highlighted_in_focus_owned_and_offered_for_selection()
    {
        // Tests that read the static members of CharacterManager enter the engine first; those
        // that reach everything through the fixture do not.
        using var world = f.Engine.Enter();
        f.OpenCharacterScreen();

        Assert.True(f.Screen.gameObject.activeSelf);
        Assert.Equal(Characters.Count, f.Tiles.Count);
        Assert.Equal(Characters.Count, f.Screen.content!.transform.childCount);
        for (var i = 0; i < f.Tiles.Count; i++)
        {
            Assert.Equal(i, f.Tiles[i].SequenceNumber);
            // The block panel covers the tiles out of focus, so tile 0 alone is uncovered.
            Assert.Equal(i != 0, EconomyFixture.Blocked(f.Tiles[i]));
        }
        Assert.Same(f.Tiles[0], CharacterManager.Instance.SelectedCharacterInfor);
        Assert.Equal(0, f.Screen.currenPlayer);
        // The fallback is 0, so a 1 can only come from the store: starting the game and opening
        // the screen records the first character as owned without a purchase.
        Assert.Equal(1, f.Store.GetInt("PLAYER0", 0));
        Assert.Equal("0", f.Screen.priceText!.text);
        Assert.True(f.Screen.TickButton!.activeSelf);
        Assert.True(f.Screen.selectButton!.activeSelf);
        Assert.False(f.Screen.buyButton!.activeSelf);
        Assert.False(f.Screen.coinBar!.activeSelf);
        Assert.Equal("", f.Screen.RewardText!.text);
    }

    [Fact]
    public void The_characters_are_free_first_then_rise_in_price_and_differ_in_size_and_bonus()
    {
        var list = f.Hub.CharacterContainer.CharacterInforControllers;
        Assert.True(list.Length >= 8);
        Assert.Equal(0, list[0].price);
        for (var i = 1; i < list.Length; i++)
        {
            // Both comparisons are strict, so two neighbours with an equal price or size fail as
            // well.
            Assert.True(list[i].price > list[i - 1].price, $"character {i} costs more than character {i - 1}");
            Assert.True(list[i].size > list[i - 1].size, $"character {i} shrinks the player more than character {i - 1}");
        }
        Assert.Equal(list.Length, list.Select(c => c.CharacterSprite.name).Distinct().Count());
        // Some characters may share a set of bonuses, but more than half the sets must differ:
        // with 8 characters the integer division gives 4, so at least 5 distinct sets are needed.
        Assert.True(list.Select(c => (c.shield, c.speed, c.blast)).Distinct().Count() > list.Length / 2);
    }

    /// <summary>
    /// The size is printed without padding (10f as 10%, 2.5f as 2.5%), a bonus of zero is still
    /// listed as +0, and the speed field appears under the label Brake. The spaces before the line
    /// breaks and at the end are part of the expected text.
    /// </summary>
    [Theory]
    [InlineData(10f, 2, 3, 1, "Decrease Size by 10% \n +2 Blast \n +3 Brake \n +1 Shield ")]
    [InlineData(2.5f, 0, 12, 7, "Decrease Size by 2.5% \n +0 Blast \n +12 Brake \n +7 Shield ")]
    public void A_character_not_owned_shows_its_price_and_bonuses_with_a_buy_button(float size, int blast, int speed, int shield, string reward)
    {
        f.OpenCharacterScreen();
        var c = f.Tiles[2];
        c.size = size;
        c.blast = blast;
        c.speed = speed;
        c.shield = shield;
        c.price = 300;

        // Brings tile 2 into focus and redraws the price, bonuses and buttons from the values just
        // written to it.
        f.Screen.CheckStatusOFCharacter(2);

        Assert.Equal(2, f.Screen.currenPlayer);
        Assert.Equal("300", f.Screen.priceText!.text);
        Assert.Equal(reward, f.Screen.RewardText!.text);
        Assert.True(f.Screen.coinBar!.activeSelf);
        Assert.True(f.Screen.buyButton!.activeSelf);
        Assert.False(f.Screen.selectButton!.activeSelf);
        Assert.False(f.Screen.TickButton!.activeSelf);
        Assert.True(EconomyFixture.Blocked(c));
        // Looking at a character must not record it as owned.
        Assert.Equal(0, f.Store.GetInt("PLAYER2", 0));
    }

    /// <summary>
    /// The boundary is inclusive: 300 buys and leaves 0, while 299 is one short and leaves
    /// everything as it was.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    [InlineData(0, false)]
    public void Buying_needs_a_balance_at_least_the_price(int balance, bool bought)
    {
        StartWith(balance);
        f.OpenCharacterScreen();
        // The price is set here so that the cases do not depend on the character's own price.
        f.Tiles[3].price = 300;
        f.Screen.CheckStatusOFCharacter(3);

        f.Screen.BuyButtonClicked();

        Assert.Equal(bought ? balance - 300 : balance, f.Diamonds);
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt("PLAYER3", 0));
        Assert.Equal(!bought, f.NotEnough.activeSelf);
        // Neither key exists in a store that has seen no purchase, so their absence shows that a
        // refused purchase wrote no part of its bonuses.
        Assert.Equal(bought, f.Store.HasKey("PLAYER_SIZE"));
        Assert.Equal(bought, f.Store.HasKey("SHIELD"));
        Assert.Equal(bought, f.Screen.selectButton!.activeSelf);
        Assert.Equal(!bought, f.Screen.buyButton!.activeSelf);
        Assert.Equal(bought, f.Screen.TickButton!.activeSelf);
        Assert.Equal(!bought, f.Screen.coinBar!.activeSelf);
        Assert.Equal(bought ? "0" : "300", f.Screen.priceText!.text);
        // Holds for both outcomes: the counter on screen has to match the stored balance after a
        // sale and after a refusal.
        Assert.Equal(f.Diamonds.ToString(), f.Views.DiamondCounterManager.diamondText!.text);
    }

    [Fact]
    public void Buying_writes_the_size_and_adds_the_bonuses_but_does_not_select()
    {
        StartWith(1000);
        f.OpenCharacterScreen();
        var c = f.Tiles[2];
        (c.size, c.shield, c.blast, c.speed, c.price) = (10f, 1, 2, 3, 100);
        f.Screen.CheckStatusOFCharacter(2);
        // Cleared after the focus has moved, so the empty history checked below speaks for the
        // purchase alone.
        f.Engine.Audio.ClearHistory();

        f.Screen.BuyButtonClicked();

        Assert.Equal(10f, f.Store.GetFloat("PLAYER_SIZE", 0f));
        // The power-ups start from 5 while their keys are absent, so the bonuses 1, 2 and 3 give
        // 6, 7 and 8. Reading with the same fallback of 5 means a bonus that was never written
        // would show up as 5 and fail.
        Assert.Equal(6, f.Store.GetInt("SHIELD", 5));
        Assert.Equal(7, f.Store.GetInt("BLAST", 5));
        Assert.Equal(8, f.Store.GetInt("SPEED", 5));
        Assert.Equal(1, f.Store.GetInt("PLAYER2", 0));
        Assert.Equal(900, f.Diamonds);
        // Character 0 is still the one in use: buying uncovers and records character 2 but leaves
        // the choice to the select button.
        Assert.Equal(0, f.Hub.CharacterContainer.SelectedCharacterIndex);
        Assert.False(EconomyFixture.Blocked(c));
        Assert.Empty(f.Engine.Audio.History);

        // A second purchase replaces the size, whichever character stays selected.
        var d = f.Tiles[5];
        (d.size, d.shield, d.blast, d.speed, d.price) = (2.5f, 0, 0, 1, 100);
        f.Screen.CheckStatusOFCharacter(5);
        f.Screen.BuyButtonClicked();
        Assert.Equal(2.5f, f.Store.GetFloat("PLAYER_SIZE", 0f));
        // Bonuses add up where the size is overwritten: 8 after the first purchase plus 1 makes 9.
        Assert.Equal(9, f.Store.GetInt("SPEED", 5));
        Assert.Equal(0, f.Hub.CharacterContainer.SelectedCharacterIndex);
    }

    [Fact]
    public void Tapping_a_tile_highlights_it_brings_it_into_focus_and_covers_the_one_highlighted_before()
    {
        using var world = f.Engine.Enter();
        f.OpenCharacterScreen();
        f.Seconds(0.6); // the bars have slid in
        f.Engine.Audio.ClearHistory();

        f.Tap(f.Tiles[4].gameObject);

        Assert.Same(f.Tiles[4], CharacterManager.Instance.SelectedCharacterInfor);
        Assert.Equal(4, f.Screen.currenPlayer);
        // The tile that had the highlight is covered again in the same tap, even though its
        // character is owned.
        Assert.True(EconomyFixture.Blocked(f.Tiles[0]));
        Assert.True(f.Screen.buyButton!.activeSelf);
        Assert.Contains("tick", f.Engine.Audio.History);

        // Back to the owned first character: it is in focus and uncovered.
        f.Tap(f.Tiles[0].gameObject);
        Assert.Equal(0, f.Screen.currenPlayer);
        Assert.False(EconomyFixture.Blocked(f.Tiles[0]));
        Assert.True(EconomyFixture.Blocked(f.Tiles[4]));
        Assert.True(f.Screen.selectButton!.activeSelf);

        // Highlighting the highlighted tile again leaves it uncovered.
        f.Tiles[0].OnClickBtn();
        // The old and the new highlight are the same tile here, so uncovering the new one before
        // covering the old one would leave it covered.
        Assert.False(EconomyFixture.Blocked(f.Tiles[0]));
        Assert.Same(f.Tiles[0], CharacterManager.Instance.SelectedCharacterInfor);
    }

    /// <summary>The character in use keeps its mark on its tile whichever tile is tapped into focus, and a purchase moves nothing.</summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 0)]
    [InlineData(2, 5)]
    public void The_character_in_use_stays_marked_while_another_has_the_focus(int inUse, int focused)
    {
        // Ownership and selection live under separate keys, so both are set before the game
        // starts, as if the character had been bought and chosen on an earlier run.
        f = new EconomyFixture(s =>
        {
            s.SetInt("DIAMONDS", 100_000);
            s.SetInt("PLAYER" + inUse, 1);
            s.SetInt("TARNIX_CURRENT_CHARACTER_INDEX", inUse);
        });
        f.OpenCharacterScreen();
        // True only at the index in use. Comparing whole arrays catches a second mark as well as a
        // missing one.
        bool[] Expected() => f.Tiles.Select(t => t.SequenceNumber == inUse).ToArray();
        // Uses activeInHierarchy, so a mark under an inactive parent counts as not shown.
        bool[] Marked() => f.Tiles.Select(t => t.inUseMark!.activeInHierarchy).ToArray();
        Assert.Equal(Expected(), Marked());

        f.Tap(f.Tiles[focused].gameObject);

        Assert.Equal(focused, f.Screen.currenPlayer);
        Assert.True(EconomyFixture.Blocked(f.Tiles[inUse]), "the Part's block panel covers the tile out of focus");
        Assert.Equal(Expected(), Marked());
        f.Screen.BuyButtonClicked();
        Assert.Equal(Expected(), Marked());

        // The next visit shows the same.
        f.Engine.Scenes.LoadScene(SceneNames.Home);
        f.Host.Step(1);
        f.OpenCharacterScreen();
        f.Tap(f.Tiles[focused].gameObject);
        Assert.Equal(Expected(), Marked());
    }

    [Fact]
    public void The_tiles_are_built_once_per_run_and_found_again_on_the_next_visit()
    {
        using var world = f.Engine.Enter();
        f.OpenCharacterScreen();
        // Copied to an array because Tiles is the screen's own list, and comparing that list with
        // itself later would prove nothing.
        var first = f.Tiles.ToArray();

        f.Screen.BackBtn();
        f.Seconds(0.5);
        Assert.Equal(SceneNames.Home, f.Engine.Scenes.activeSceneName);
        Assert.False(f.Screen.gameObject.activeSelf);
        // The tiles outlive the change of scene, which is what lets the next visit find them
        // again.
        Assert.All(first, t => Assert.False(t.isDestroyed));

        f.OpenCharacterScreen();
        Assert.Equal(first, f.Tiles);
        // An unchanged child count shows that no second set was added under the content object.
        Assert.Equal(first.Length, f.Screen.content!.transform.childCount);
        Assert.True(CharacterManager.isCreatedCharacterObjects);

        // A new run of the game builds its own.
        var next = new EconomyFixture();
        // The first run has just reported its tiles as created; a second engine must not inherit
        // that and has to end up with a full set.
        next.OpenCharacterScreen();
        Assert.Equal(first.Length, next.Tiles.Count);
        Assert.DoesNotContain(next.Tiles[0], first);
    }

    [Fact]
    public void The_bars_slide_in_when_the_screen_shows_and_wait_outside_while_it_is_hidden()
    {
        f.OpenCharacterScreen();
        var top = f.Screen.topBarTrans!;
        var bottom = f.Screen.bottomBarTrans!;
        // After the first frame the top bar is still above its resting place at -55, so the slide
        // has begun but not finished.
        Assert.True(top.anchoredPosition.y > -55f);

        f.Seconds(0.5);
        Assert.Equal(-55f, top.anchoredPosition.y, 3);
        Assert.Equal(-143f, bottom.anchoredPosition.y, 3);

        // Reports another scene directly and steps no frame before the checks, so the bars have to
        // jump outside at once, not slide there.
        f.Views.OnLoadingSceneDone(SceneNames.Home);
        Assert.Equal(150f, top.anchoredPosition.y);
        Assert.Equal(-300f, bottom.anchoredPosition.y);
    }

    [Fact]
    public void Select_stores_the_character_in_focus_and_goes_home_through_the_loading_scene()
    {
        StartWith(500);
        f.OpenCharacterScreen();
        f.Screen.CheckStatusOFCharacter(1);
        f.Screen.BuyButtonClicked();

        f.Screen.SelectBtn();

        // The choice is stored as soon as the button is handled, before the scene changes.
        Assert.Equal(1, f.Hub.CharacterContainer.SelectedCharacterIndex);
        // The scene change is delayed: the character scene is still active 0.2 s after the click
        // and gone by 0.3 s.
        f.Seconds(0.2);
        Assert.Equal(SceneNames.Character, f.Engine.Scenes.activeSceneName);
        f.Seconds(0.1);
        Assert.NotEqual(SceneNames.Character, f.Engine.Scenes.activeSceneName);
        // Waits for home to become active, so the test does not depend on how long the loading
        // scene lasts.
        Assert.True(f.Host.StepUntil(() => f.Engine.Scenes.activeSceneName == SceneNames.Home, 60));
    }

    [Fact]
    public void The_next_level_plays_the_selected_character_at_the_size_of_the_last_one_bought()
    {
        StartWith(1000);
        f.OpenCharacterScreen();
        f.Screen.CheckStatusOFCharacter(3);
        f.Screen.BuyButtonClicked();
        f.Screen.CheckStatusOFCharacter(5);
        f.Screen.BuyButtonClicked();
        // Character 3 is selected although 5 was bought last, so the sprite and the size must come
        // from two different characters.
        f.Screen.CheckStatusOFCharacter(3);
        f.Screen.SelectBtn();
        f.Seconds(1);

        f.Engine.Scenes.LoadScene(SceneNames.Ingame);
        f.Host.Step(1);

        var player = SceneSingletons.Player(f.Engine)!;
        var container = f.Hub.CharacterContainer;
        Assert.Same(container.CharacterInforControllers[3].CharacterSprite, player.spriteDrawer.sprite);
        // The size is a percentage taken off a scale of 1: a size of 10 would give 1 - 10 / 100 =
        // 0.9.
        var expected = 1f - container.CharacterInforControllers[5].size / 100f;
        Assert.Equal(expected, player.transform.localScale.x, 4);
    }

    [Fact]
    public void A_newer_character_manager_replaces_the_registered_one()
    {
        using var world = f.Engine.Enter();
        f.OpenCharacterScreen();
        var first = CharacterManager.Instance;

        // No frame is stepped before the checks, so the new component has to take over the
        // registration while it is being added.
        var second = f.Engine.CreateObject("Another").AddComponent<CharacterManager>();

        Assert.True(first.gameObject.isDestroyed);
        Assert.Same(second, CharacterManager.Instance);
        // Destroying the replaced manager once more must not clear the registration that now
        // belongs to the second one.
        f.Engine.Destroy(first.gameObject);
        Assert.Same(second, CharacterManager.Instance);
    }
}
