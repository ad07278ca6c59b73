/*
 * Builds the economy screens as object trees in code and connects them to their controllers.
 * ScreensContent.BuildPersistent calls Build once with the shared canvas; the three roots it makes
 * start inactive and are reached afterwards through the fields of the view manager. The character
 * screen and the shop add their controller first, because the buttons take its methods as
 * callbacks, and fill in its fields once the parts exist. The not-enough dialogue has no
 * controller of its own and calls the view manager from its button. BuildCharacterScene stands
 * apart: it makes scene objects and no canvas, since the screen itself is already on the shared
 * one.
 */
using Tarnix;

/// <summary>
/// The long-lived screens of the economy on the view manager's canvas: the character screen, the power-up
/// shop and the not-enough-diamonds dialogue; and the "Character" scene, which shows the character screen.
/// </summary>
public static class EconomyScreens
{
    /// <summary>
    /// Each price goes both to the text on the buy button and to the shop's buy method, so the
    /// amount shown and the amount passed on change together here.
    /// </summary>
    public const int ShieldPrice = 20;
    public const int BrakePrice = 20;
    public const int BlastPrice = 30;

    /// <summary>The identifier of the not-enough dialogue's animations, restarted each time it shows.</summary>
    private const string NotEnoughCash = "NotEnoughCash";

    /// <summary>
    /// Anchors and pivots as fractions of a rectangle: x runs from 0 at the left to 1 at the right,
    /// y from 0 at the bottom to 1 at the top.
    /// </summary>
    private static readonly Vec2 Center = new(0.5f, 0.5f);
    private static readonly Vec2 Top = new(0.5f, 1f);
    private static readonly Vec2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Builds the three onto <paramref name="canvas"/>, all hidden, and hands them to the view manager. Built
    /// before the diamond counter, so the counter stays in sight over the character screen's top bar.
    /// </summary>
    public static void Build(Engine engine, GameObject canvas, ViewManager views)
    {
        // Later objects on the canvas draw over earlier ones, so the dialogue comes last and can
        // cover the character screen or the shop, from which a purchase may be tried.
        views.characterViewController = BuildCharacterView(engine, canvas);
        views.ShopView = BuildShop(engine, canvas);
        views.notEnoghDialogue = BuildNotEnoughDialogue(engine, canvas, views);
    }

    /// <summary>The "Character" scene: a camera and the start-up that fills and shows the character screen.</summary>
    public static CharacterManager BuildCharacterScene(Engine engine)
    {
        // Only the camera and the start-up objects belong to this scene.
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent(new Camera { backgroundColor = new ColorRGBA(0.07f, 0.08f, 0.16f, 1f) });
        var manager = engine.CreateObject("CharacterManager").AddComponent<CharacterManager>();
        manager.gameObject.AddComponent<CharacterFocusHandler>();
        return manager;
    }

    private static CharacterViewController BuildCharacterView(Engine engine, GameObject canvas)
    {
        // The view component exists before any button, because view.BackBtn, view.BuyButtonClicked
        // and view.SelectBtn are bound while the bars are built.
        var root = UiKit.Fill(engine, canvas, "CharacterView").gameObject;
        var view = root.AddComponent<CharacterViewController>();

        // The tiles: three a row in a scroll list between the bars.
        var list = UiKit.Fill(engine, root, "CharacterList");
        // Leaves 480 units free below for the bottom bar and 130 above for the top bar; on a
        // canvas 1920 high the list is 1920 - 480 - 130 = 1310 high.
        list.offsetMin = new Vec2(0f, 480f);
        list.offsetMax = new Vec2(0f, -130f);
        // Stretched across the list's width and hung from its top edge with no height of its own;
        // the layout group's fitHeight supplies the height, which gives the scroll list something
        // to scroll.
        var content = engine.CreateObject("Content", list.gameObject).AddComponent<RectTransform>()
            .Set(new Vec2(0f, 1f), Vec2.one, Top, Vec2.zero, Vec2.zero);
        // Three tiles and two gaps take 3 × 310 + 2 × 34 = 998 of the 1080 units of width. A wider
        // cell or a fourth column would not fit.
        content.gameObject.AddComponent(new LayoutGroup
        {
            columns = 3,
            cellSize = new Vec2(310f, 370f),
            spacing = new Vec2(34f, 34f),
            paddingTop = 24f,
            paddingBottom = 24f,
            fitHeight = true,
        });
        list.gameObject.AddComponent(new ScrollRect { content = content });

        // Made after the list and before the bars, so it draws over the tiles but under both bars.
        // It is a child of the screen and not of the scrolled content, so scrolling does not carry
        // it along by itself.
        var focus = UiKit.Fill(engine, root, "FocusMarker");
        focus.gameObject.AddComponent(new Image { sprite = EconomyIcons.Frame(ScreensPalette.Yellow) });
        focus.gameObject.SetActive(false);

        // Top bar: back, title; the diamond counter rests at its right end. Hidden above the top edge.
        var topBar = UiKit.Rect(engine, root, "TopBar", Top, Center, new Vec2(0f, 150f), new Vec2(1080f, 110f));
        // The bar's centre lies 150 above the screen's top edge and half its height is 55, so its
        // lower edge starts 95 units out of sight. The panel blocks taps so that they do not go
        // through to the list.
        UiKit.Panel(topBar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle, blocksTaps: true);
        UiKit.RoundButton(engine, topBar.gameObject, "BackButton", EconomyIcons.Back(ColorRGBA.white), ScreensPalette.Violet, new Vec2(0f, 0.5f), new Vec2(80f, 0f), 88f, view.BackBtn);
        UiKit.Label(engine, topBar.gameObject, "Title", "CHARACTERS", 60f, ScreensPalette.Text, Center, new Vec2(-90f, 0f), new Vec2(560f, 90f));

        // Bottom bar: rests with its lower part below the bottom edge, the character in focus above it.
        var bottomBar = UiKit.Rect(engine, root, "BottomBar", Bottom, Bottom, new Vec2(0f, -300f), new Vec2(1080f, 620f));
        // The bar is 620 high and starts 300 below the screen's bottom edge, so its top stands at
        // 320. The parts placed 100 below that top are therefore centred at 220.
        UiKit.Panel(bottomBar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle, blocksTaps: true);
        var bar = bottomBar.gameObject;

        // The price and the owned mark take the same place and size, so just one of them may be
        // active at a time.
        var coinBar = UiKit.Rect(engine, bar, "CoinBar", new Vec2(0.3f, 1f), Center, new Vec2(0f, -100f), new Vec2(380f, 120f));
        UiKit.Panel(coinBar.gameObject, ScreensPalette.Ink, roundness: 0.8f);
        UiKit.Picture(engine, coinBar.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-120f, 0f), new Vec2(70f, 70f));
        var price = UiKit.Label(engine, coinBar.gameObject, "Price", "0", 70f, ScreensPalette.Text, Center, new Vec2(40f, 0f), new Vec2(240f, 100f));

        var tick = UiKit.Rect(engine, bar, "TickButton", new Vec2(0.3f, 1f), Center, new Vec2(0f, -100f), new Vec2(380f, 120f));
        UiKit.Panel(tick.gameObject, ScreensPalette.Ink, roundness: 0.8f);
        var tickDisc = UiKit.Rect(engine, tick.gameObject, "Disc", new Vec2(0f, 0.5f), Center, new Vec2(60f, 0f), new Vec2(96f, 96f));
        UiKit.Panel(tickDisc.gameObject, ScreensPalette.Green, ImageShape.Circle);
        UiKit.Picture(engine, tickDisc.gameObject, "Icon", EconomyIcons.Tick(ScreensPalette.Ink), Vec2.zero, new Vec2(60f, 60f));
        UiKit.Label(engine, tick.gameObject, "Label", "OWNED", 56f, ScreensPalette.Green, Center, new Vec2(40f, 0f), new Vec2(240f, 100f));
        // The starting state is that of a character still to be bought: price and BUY are active,
        // the owned mark and SELECT are not. The two pairs have to be switched together.
        tick.gameObject.SetActive(false);

        // BUY and SELECT also share one place, so whichever is active takes the tap there.
        var buy = UiKit.TextButton(engine, bar, "BuyButton", "BUY", ScreensPalette.Yellow, new Vec2(0.72f, 1f), new Vec2(0f, -100f), new Vec2(400f, 140f), view.BuyButtonClicked, Icons.Diamond(ColorRGBA.white), 70f);
        var select = UiKit.TextButton(engine, bar, "SelectButton", "SELECT", ScreensPalette.Green, new Vec2(0.72f, 1f), new Vec2(0f, -100f), new Vec2(400f, 140f), view.SelectBtn, EconomyIcons.Tick(ColorRGBA.white), 66f);
        select.gameObject.SetActive(false);

        // Placed 320 below the bar's top, which is level with the screen's bottom edge while the
        // bar sits at -300.
        var reward = UiKit.Label(engine, bar, "RewardText", "", 44f, ScreensPalette.TextDim, Top, new Vec2(0f, -320f), new Vec2(1000f, 250f));
        reward.lineSpacing = 1.2f;

        // The controller gets its parts only now, so none of its methods that use them may run
        // earlier. The root is switched off last, when the wiring is complete.
        view.topBarTrans = topBar;
        view.bottomBarTrans = bottomBar;
        view.content = content;
        view.priceText = price;
        view.coinBar = coinBar.gameObject;
        view.TickButton = tick.gameObject;
        view.buyButton = buy.gameObject;
        view.selectButton = select.gameObject;
        view.RewardText = reward;
        view.focusMarker = focus.gameObject;
        root.SetActive(false);
        return view;
    }

    private static ShopHandler BuildShop(Engine engine, GameObject canvas)
    {
        var root = UiKit.Backdrop(engine, canvas, "ShopView");
        // Added before the card's contents, because the close button and the three offers call
        // into it.
        var shop = root.AddComponent<ShopHandler>();

        var card = UiKit.Card(engine, root, new Vec2(920f, 1150f), ScreensPalette.Cover, 0.1f);
        var c = card.gameObject;
        UiKit.Label(engine, c, "Title", "SHOP", 90f, ScreensPalette.Text, Top, new Vec2(0f, -100f), new Vec2(600f, 120f));
        UiKit.RoundButton(engine, c, "CloseButton", EconomyIcons.Cross(ColorRGBA.white), ScreensPalette.Red, Vec2.one, new Vec2(-70f, -70f), 96f, shop.CloseBtn);

        var balance = UiKit.Rect(engine, c, "Balance", Top, Center, new Vec2(0f, -215f), new Vec2(340f, 90f));
        UiKit.Panel(balance.gameObject, ScreensPalette.Ink, roundness: 0.8f);
        UiKit.Picture(engine, balance.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-110f, 0f), new Vec2(56f, 56f));
        var balanceText = UiKit.Label(engine, balance.gameObject, "Count", "0", 60f, ScreensPalette.Text, Center, new Vec2(30f, 0f), new Vec2(220f, 80f));

        // Offer returns the stock label, not the row, and that label is what the shop keeps. Rows
        // are 230 high and 250 apart, leaving 20 between them; the last ends at 910 + 115 = 1025
        // on a card 1150 high, so a fourth would need a taller card.
        var shield = Offer(engine, c, "Shield", "SHIELD", "Pass through obstacles", Icons.Shield(ColorRGBA.white), ScreensPalette.Green, -410f, ShieldPrice, () => shop.BuyShield(ShieldPrice));
        // What the player reads as BRAKE is called speed in the shop's code: BuySpeed and
        // SpeedText belong to this row.
        var brake = Offer(engine, c, "Brake", "BRAKE", "Obstacles stand still", Icons.Brake(ColorRGBA.white), ScreensPalette.Cyan, -660f, BrakePrice, () => shop.BuySpeed(BrakePrice));
        var blast = Offer(engine, c, "Blast", "BLAST", "Smash what you touch", Icons.Blast(ColorRGBA.white), ScreensPalette.Orange, -910f, BlastPrice, () => shop.BuyBlast(BlastPrice));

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
        // The y passed in is measured from the card's top edge, so it is negative, and it marks
        // the middle of the row.
        var row = UiKit.Rect(engine, card, name + "Offer", Top, Center, new Vec2(0f, y), new Vec2(820f, 230f));
        UiKit.Panel(row.gameObject, ScreensPalette.Panel, roundness: 0.3f);
        var r = row.gameObject;
        var disc = UiKit.Rect(engine, r, "Icon", new Vec2(0f, 0.5f), Center, new Vec2(115f, 0f), new Vec2(160f, 160f));
        UiKit.Panel(disc.gameObject, color, ImageShape.Circle);
        UiKit.Picture(engine, disc.gameObject, "Picture", icon, Vec2.zero, new Vec2(90f, 90f), ScreensPalette.Ink);
        // The stock in a light badge on the icon, as on the power-up buttons in play.
        var badge = UiKit.Rect(engine, disc.gameObject, "Badge", new Vec2(0.88f, 0.88f), Center, Vec2.zero, new Vec2(80f, 80f));
        UiKit.Panel(badge.gameObject, ScreensPalette.Text, ImageShape.Circle);
        // The label fills the badge, so the number stays centred on it whatever its digits.
        var stock = UiKit.Label(UiKit.Fill(engine, badge.gameObject, "Count").gameObject, "5", 40f, ScreensPalette.Ink);

        // Name and use share a column 330 wide around x = 400, from 235 to 565. That lies between
        // the icon, which ends at 195, and the buy button, which begins at 820 - 130 - 110 = 580.
        UiKit.Label(engine, r, "Name", caption, 58f, ScreensPalette.Text, new Vec2(0f, 0.5f), new Vec2(400f, 40f), new Vec2(330f, 70f), TextAnchor.MiddleLeft);
        var useText = UiKit.Label(engine, r, "Use", use, 32f, ScreensPalette.TextDim, new Vec2(0f, 0.5f), new Vec2(400f, -40f), new Vec2(330f, 80f), TextAnchor.UpperLeft);
        useText.lineSpacing = 1.15f;
        // The invariant culture keeps the price text independent of the device's language
        // settings.
        UiKit.TextButton(engine, r, "BuyButton", price.ToString(System.Globalization.CultureInfo.InvariantCulture), ScreensPalette.Yellow, new Vec2(1f, 0.5f), new Vec2(-130f, 0f), new Vec2(220f, 120f), buy, Icons.Diamond(ColorRGBA.white), 60f);
        return stock;
    }

    private static GameObject BuildNotEnoughDialogue(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, canvas, "NotEnoughDialogue");
        var card = UiKit.Card(engine, root, new Vec2(860f, 640f), ScreensPalette.Cover, 0.15f);
        var c = card.gameObject;
        var icon = UiKit.Picture(engine, c, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(0f, 190f), new Vec2(150f, 150f));
        UiKit.Label(engine, c, "Title", "NOT ENOUGH DIAMONDS", 62f, ScreensPalette.Yellow, Center, new Vec2(0f, 50f), new Vec2(820f, 90f));
        UiKit.Label(engine, c, "Hint", "Collect diamonds in play to buy this.", 40f, ScreensPalette.TextDim, Center, new Vec2(0f, -40f), new Vec2(780f, 60f));
        // DecorContent later gives the Enter key to the first button found in this dialogue, so a
        // button added ahead of this one would take the key over.
        UiKit.TextButton(engine, c, "OkButton", "OK", ScreensPalette.Yellow, Center, new Vec2(0f, -190f), new Vec2(360f, 130f), () =>
        {
            views.PlayClickButtonSound();
            views.HideNotEnoughDiamond();
        });

        // The card pops in and the diamond shakes, each time the dialogue is shown.
        c.AddComponent(new Tween
        {
            id = NotEnoughCash,
            kind = TweenKind.Scale,
            fromVector = new Vec3(0.6f, 0.6f, 1f),
            toVector = Vec3.one,
            duration = 0.35f,
            ease = Ease.OutBack,
            playOnEnable = false,
            applyFromOnStart = true,
            ignoreTimeScale = true,
        });
        // Shares its identifier with the card's tween, so one restart runs both. The curve makes
        // three full swings, as 6π is three times 2π, while 1 - p shrinks them: near p = 1/12 it
        // reaches about 0.92 × 14 = 12.8, at p = 1/4 it is -0.75 × 14 = -10.5, and at p = 1 it is
        // 0. Unscaled time lets it play while the game's time stands still.
        icon.gameObject.AddComponent(new Tween
        {
            id = NotEnoughCash,
            kind = TweenKind.Rotate,
            fromValue = 0f,
            toValue = 14f,
            duration = 0.5f,
            delay = 0.15f,
            // Three dying swings that come to rest upright.
            easeFunction = p => MathF.Sin(6f * MathF.PI * p) * (1f - p),
            playOnEnable = false,
            ignoreTimeScale = true,
        });
        // Neither tween plays on enable, so activating this object alone shows the dialogue
        // without its animations; they have to be restarted by identifier.
        root.SetActive(false);
        return root;
    }
}
