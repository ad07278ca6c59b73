/*
 * Checks the shop: the stock and balance it shows, buying shield, speed and blast for diamonds,
 * and the dialogue that comes up when the balance is too low. Tests open the shop through
 * EconomyFixture, then either call a Buy method with a price of their own or tap the real buttons.
 * A sale has to change the store, the shop's labels and the diamond counter together, while a
 * refusal changes none of them and opens the dialogue. Opening goes through OnShow, which brings
 * the labels up to date with the store.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Economy;

public class ShopTests
{
    private EconomyFixture f = new();

    /// <summary>
    /// The balance must be stored before the game starts, so this replaces the fixture; call it
    /// before OpenShop.
    /// </summary>
    private void StartWith(int diamonds) => f = new EconomyFixture(s => s.SetInt("DIAMONDS", diamonds));

    [Fact]
    public void A_fresh_store_shows_five_of_each_power_up_and_no_diamonds()
    {
        f.OpenShop();

        Assert.Equal("5", f.Shop.shieldText!.text);
        Assert.Equal("5", f.Shop.SpeedText!.text);
        Assert.Equal("5", f.Shop.balstText!.text);
        Assert.Equal("0", f.Shop.balanceText!.text);
    }

    /// <summary>
    /// The pairs sit on both sides of the limit: 10 buys at 10, while 10 at 11 and 19 at 20 are one
    /// short. The prices are handed to the Buy methods and need not match those on the buttons.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> Purchases => new()
    {
        // power-up, its key, balance, price, sold
        { "shield", "SHIELD", 10, 10, true },
        { "shield", "SHIELD", 10, 11, false },
        { "speed", "SPEED", 30, 20, true },
        { "speed", "SPEED", 19, 20, false },
        { "blast", "BLAST", 100, 30, true },
        { "blast", "BLAST", 0, 30, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_needs_a_balance_at_least_the_price_and_adds_exactly_one(string powerUp, string key, int balance, int price, bool sold)
    {
        StartWith(balance);
        f.OpenShop();

        switch (powerUp)
        {
            case "shield": f.Shop.BuyShield(price); break;
            case "speed": f.Shop.BuySpeed(price); break;
            default: f.Shop.BuyBlast(price); break;
        }

        Assert.Equal(sold ? balance - price : balance, f.Diamonds);
        Assert.Equal(sold ? 6 : 5, f.Store.GetInt(key, 5));
        // A refusal must not even create the key. The line above cannot show that, since its
        // fallback of 5 hides an absent key.
        Assert.Equal(sold ? 1 : 0, f.Store.HasKey(key) ? 1 : 0);
        Assert.Equal(!sold, f.NotEnough.activeSelf);
        // The counter and the shop both show the balance that is stored.
        Assert.Equal(f.Diamonds.ToString(), f.Views.DiamondCounterManager.diamondText!.text);
        Assert.Equal(f.Diamonds.ToString(), f.Shop.balanceText!.text);
        var label = powerUp switch { "shield" => f.Shop.shieldText, "speed" => f.Shop.SpeedText, _ => f.Shop.balstText };
        Assert.Equal(sold ? "6" : "5", label!.text);
    }

    [Fact]
    public void The_shop_buttons_sell_shield_and_brake_for_20_and_blast_for_30()
    {
        // 69 pays for two offers at 20 and leaves 29, one diamond short of the blast at 30.
        StartWith(69);
        f.OpenShop();
        var card = f.Shop.gameObject.FindChild("Card")!;

        f.Tap(EconomyFixture.Find(card, "ShieldOffer/BuyButton"));
        Assert.Equal(49, f.Diamonds);
        f.Tap(EconomyFixture.Find(card, "BrakeOffer/BuyButton"));
        Assert.Equal(29, f.Diamonds);
        f.Tap(EconomyFixture.Find(card, "BlastOffer/BuyButton"));
        Assert.Equal(29, f.Diamonds);
        Assert.True(f.NotEnough.activeSelf, "29 diamonds do not buy a blast");

        Assert.Equal(6, f.Store.GetInt("SHIELD", 5));
        // The offer named Brake raises the SPEED stock.
        Assert.Equal(6, f.Store.GetInt("SPEED", 5));
        Assert.Equal(5, f.Store.GetInt("BLAST", 5));
    }

    [Fact]
    public void The_not_enough_dialogue_comes_over_the_shop_pops_in_again_each_time_and_its_button_closes_it()
    {
        // The store is fresh and holds no diamonds, so the purchases below are all refused.
        f.OpenShop();
        var card = f.NotEnough.FindChild("Card")!;

        f.Shop.BuyBlast(30);
        Assert.True(f.NotEnough.activeInHierarchy);
        // The last sibling is drawn over the others, so the dialogue has to be moved to the end to
        // cover the shop.
        Assert.Equal(f.NotEnough.transform.parent!.childCount - 1, f.NotEnough.transform.GetSiblingIndex());
        // Read before any frame is stepped: the card starts at 0.6 of its size and grows to 1
        // within half a second.
        Assert.Equal(0.6f, card.transform.localScale.x, 3);
        f.Seconds(0.5);
        Assert.Equal(1f, card.transform.localScale.x, 3);

        f.Tap(EconomyFixture.Find(card, "OkButton"));
        Assert.False(f.NotEnough.activeSelf);
        Assert.True(f.Shop.gameObject.activeSelf, "closing the dialogue leaves the shop open");

        f.Shop.BuyShield(20);
        Assert.True(f.NotEnough.activeSelf);
        // The card had reached full size the first time, so a scale of 0.6 shows that the
        // animation starts over.
        Assert.Equal(0.6f, card.transform.localScale.x, 3);
    }

    [Fact]
    public void The_shop_opens_over_the_screen_below_it_and_its_close_button_hides_it()
    {
        f.OpenShop();
        // Being the last sibling puts the shop above the screen it was opened from.
        Assert.Equal(f.Shop.transform.parent!.childCount - 1, f.Shop.transform.GetSiblingIndex());

        f.Tap(EconomyFixture.Find(f.Shop.gameObject, "Card/CloseButton"));
        Assert.False(f.Shop.gameObject.activeSelf);
        Assert.Contains("click", f.Engine.Audio.History);
    }

    [Fact]
    public void Opening_the_shop_again_shows_the_stock_spent_in_play_since()
    {
        f.OpenShop();
        f.Shop.gameObject.SetActive(false);
        // Changes the stock while the shop is hidden, as using shields in play would.
        f.Store.SetInt("SHIELD", 2);

        f.OpenShop();

        Assert.Equal("2", f.Shop.shieldText!.text);
    }

    [Fact]
    public void Any_scene_reporting_itself_closes_the_shop()
    {
        f.OpenShop();
        // Loads another scene without touching the close button, so the shop has to be hidden by
        // the scene change itself.
        f.OpenCharacterScreen();
        Assert.False(f.Shop.gameObject.activeSelf);
    }
}
