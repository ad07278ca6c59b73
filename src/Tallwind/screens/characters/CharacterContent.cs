using Tarnix;

/// <summary>
/// The character screen on the view manager's canvas: the tiles in a scroll list between a top bar with the
/// back button and a bottom bar with the price and the buy or select button; and the "Character" scene.
/// </summary>
public static class CharacterContent
{
    private static readonly Vec2 Center = UiKit.Center;
    private static readonly Vec2 Top = new(0.5f, 1f);
    private static readonly Vec2 Bottom = new(0.5f, 0f);

    /// <summary>The "Character" scene: a camera and the start-up that fills and shows the character screen.</summary>
    public static CharacterManager BuildScene(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent(new Camera { backgroundColor = new ColorRGBA(0.07f, 0.08f, 0.16f, 1f) });
        var manager = engine.CreateObject("CharacterManager").AddComponent<CharacterManager>();
        manager.gameObject.AddComponent<CharacterFocusHandler>();
        return manager;
    }

    /// <summary>Builds the screen, hidden, onto <paramref name="canvas"/>.</summary>
    public static CharacterViewController BuildView(Engine engine, GameObject canvas)
    {
        var root = UiKit.Fill(engine, canvas, "CharacterView").gameObject;
        var view = root.AddComponent<CharacterViewController>();

        // The tiles: three a row in a scroll list between the bars.
        var list = UiKit.Fill(engine, root, "CharacterList");
        list.offsetMin = new Vec2(0f, 480f);
        list.offsetMax = new Vec2(0f, -130f);
        var content = engine.CreateObject("Content", list.gameObject).AddComponent<RectTransform>()
            .Set(new Vec2(0f, 1f), Vec2.one, Top, Vec2.zero, Vec2.zero);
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

        var focus = UiKit.Fill(engine, root, "FocusMarker");
        focus.gameObject.AddComponent(new Image { sprite = EconomyIcons.Frame(ScreensPalette.Yellow) });
        focus.gameObject.SetActive(false);

        // Top bar: back, title; the diamond counter rests at its right end. Hidden above the top edge.
        var topBar = UiKit.Rect(engine, root, "TopBar", Top, Center, new Vec2(0f, CharacterLayout.TopHiddenY), new Vec2(1080f, 110f));
        UiKit.Panel(topBar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle, blocksTaps: true);
        UiKit.RoundButton(engine, topBar.gameObject, "BackButton", EconomyIcons.Back(ColorRGBA.white), ScreensPalette.Violet, new Vec2(0f, 0.5f), new Vec2(80f, 0f), 88f, view.BackBtn)
            .gameObject.AddComponent<BackKeyHandler>();
        UiKit.Label(engine, topBar.gameObject, "Title", "CHARACTERS", 60f, ScreensPalette.Text, Center, new Vec2(-90f, 0f), new Vec2(560f, 90f));

        // Bottom bar: rests with its lower part below the bottom edge, the character in focus above it.
        var bottomBar = UiKit.Rect(engine, root, "BottomBar", Bottom, Bottom, new Vec2(0f, CharacterLayout.BottomHiddenY), new Vec2(1080f, 620f));
        UiKit.Panel(bottomBar.gameObject, ScreensPalette.Panel, ImageShape.Rectangle, blocksTaps: true);
        var bar = bottomBar.gameObject;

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
        tick.gameObject.SetActive(false);

        var buy = UiKit.TextButton(engine, bar, "BuyButton", "BUY", ScreensPalette.Yellow, new Vec2(0.72f, 1f), new Vec2(0f, -100f), new Vec2(400f, 140f), view.BuyButtonClicked, Icons.Diamond(ColorRGBA.white), 70f);
        var select = UiKit.TextButton(engine, bar, "SelectButton", "SELECT", ScreensPalette.Green, new Vec2(0.72f, 1f), new Vec2(0f, -100f), new Vec2(400f, 140f), view.SelectBtn, EconomyIcons.Tick(ColorRGBA.white), 66f);
        select.gameObject.SetActive(false);

        var reward = UiKit.Label(engine, bar, "RewardText", "", 44f, ScreensPalette.TextDim, Top, new Vec2(0f, -320f), new Vec2(1000f, 250f));
        reward.lineSpacing = 1.2f;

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
}
