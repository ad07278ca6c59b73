/*
 * Builds the power-up shop as a tree of objects and wires it to the ShopHandler that runs it.
 * Build puts the handler on the backdrop first, because the close and buy buttons bind to its
 * methods as they are created. Offer then makes a row and returns its stock label, which Build
 * hands to the handler so that later refreshes can write into it. The finished panel is returned
 * inactive.
 */
using Tarnix;

/// <summary>The power-up shop panel on the view manager's canvas: one row per power-up with its stock and a buy button showing the price.</summary>
public static class ShopContent
{
    /// <summary>
    /// Prices are in diamonds. Build uses the same constant for the figure on the button and for
    /// the amount charged, so the two can't drift apart. With 20 diamonds a shield can be bought;
    /// with 19 the handler opens the not-enough dialogue instead.
    /// </summary>
    public const int ShieldPrice = 20;
    public const int BrakePrice = 20;
    public const int BlastPrice = 30;

    private static readonly Vec2 Center = UiKit.Center;
    private static readonly Vec2 Top = new(0.5f, 1f);

    /// <summary>Builds the shop, hidden, onto <paramref name="canvas"/>.</summary>
    public static ShopHandler Build(Engine engine, GameObject canvas)
    {
        var root = UiKit.Backdrop(engine, canvas, "ShopView");
        var shop = root.AddComponent<ShopHandler>();

        var card = UiKit.Card(engine, root, new Vec2(920f, 1150f), ScreensPalette.Cover, 0.1f);
        var c = card.gameObject;
        UiKit.Label(engine, c, "Title", "SHOP", 90f, ScreensPalette.Text, Top, new Vec2(0f, -100f), new Vec2(600f, 120f));
        UiKit.RoundButton(engine, c, "CloseButton", EconomyIcons.Cross(ColorRGBA.white), ScreensPalette.Red, Vec2.one, new Vec2(-70f, -70f), 96f, shop.CloseBtn)
            .gameObject.AddComponent<BackKeyHandler>();

        var balance = UiKit.Rect(engine, c, "Balance", Top, Center, new Vec2(0f, -215f), new Vec2(340f, 90f));
        UiKit.Panel(balance.gameObject, ScreensPalette.Ink, roundness: 0.8f);
        UiKit.Picture(engine, balance.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-110f, 0f), new Vec2(56f, 56f));
        // The "0" stands only until ShowBalance writes the real balance, on enabling and after a
        // purchase.
        var balanceText = UiKit.Label(engine, balance.gameObject, "Count", "0", 60f, ScreensPalette.Text, Center, new Vec2(30f, 0f), new Vec2(220f, 80f));

        // Rows are 230 high with their centres 250 apart, measured down from the card's top, which
        // leaves gaps of 20. A fourth at -1160 would fall off the 1150-high card.
        var shield = Offer(engine, c, "Shield", "SHIELD", "Pass through obstacles", Icons.Shield(ColorRGBA.white), ScreensPalette.Green, -410f, ShieldPrice, () => shop.BuyShield(ShieldPrice));
        var brake = Offer(engine, c, "Brake", "BRAKE", "Obstacles stand still", Icons.Brake(ColorRGBA.white), ScreensPalette.Cyan, -660f, BrakePrice, () => shop.BuySpeed(BrakePrice));
        var blast = Offer(engine, c, "Blast", "BLAST", "Smash what you touch", Icons.Blast(ColorRGBA.white), ScreensPalette.Orange, -910f, BlastPrice, () => shop.BuyBlast(BlastPrice));

        // The handler skips a label that is null, so one left out here raises no error and its row
        // keeps showing the initial 5.
        shop.shieldText = shield;
        shop.SpeedText = brake;
        shop.balstText = blast;
        shop.balanceText = balanceText;
        root.SetActive(false);
        return shop;
    }

    /// <summary>One row of the shop: the power-up's icon with its stock, its name and use, and a buy button showing the price.</summary>
    private static Text Offer(Engine engine, GameObject card, string name, string caption, string use, Sprite icon, ColorRGBA color, float y, int price, Action buy)
    {
        var row = UiKit.Rect(engine, card, name + "Offer", Top, Center, new Vec2(0f, y), new Vec2(820f, 230f));
        UiKit.Panel(row.gameObject, ScreensPalette.Panel, roundness: 0.3f);
        var r = row.gameObject;
        var disc = UiKit.Rect(engine, r, "Icon", new Vec2(0f, 0.5f), Center, new Vec2(115f, 0f), new Vec2(160f, 160f));
        UiKit.Panel(disc.gameObject, color, ImageShape.Circle);
        UiKit.Picture(engine, disc.gameObject, "Picture", icon, Vec2.zero, new Vec2(90f, 90f), ScreensPalette.Ink);
        // The stock in a light badge on the icon, as on the power-up buttons in play.
        var badge = UiKit.Rect(engine, disc.gameObject, "Badge", new Vec2(0.88f, 0.88f), Center, Vec2.zero, new Vec2(80f, 80f));
        UiKit.Panel(badge.gameObject, ScreensPalette.Text, ImageShape.Circle);
        var stock = UiKit.Label(UiKit.Fill(engine, badge.gameObject, "Count").gameObject, "5", StockBadge.FontSize, ScreensPalette.Ink);

        UiKit.Label(engine, r, "Name", caption, 58f, ScreensPalette.Text, new Vec2(0f, 0.5f), new Vec2(400f, 40f), new Vec2(330f, 70f), TextAnchor.MiddleLeft);
        var useText = UiKit.Label(engine, r, "Use", use, 32f, ScreensPalette.TextDim, new Vec2(0f, 0.5f), new Vec2(400f, -40f), new Vec2(330f, 80f), TextAnchor.UpperLeft);
        useText.lineSpacing = 1.15f;
        // The price here is only the button's text; the amount charged is the one captured in the
        // buy action.
        UiKit.TextButton(engine, r, "BuyButton", price.ToString(System.Globalization.CultureInfo.InvariantCulture), ScreensPalette.Yellow, new Vec2(1f, 0.5f), new Vec2(-130f, 0f), new Vec2(220f, 120f), buy, Icons.Diamond(ColorRGBA.white), 60f);
        return stock;
    }
}
