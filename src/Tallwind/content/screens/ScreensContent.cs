/*
 * Builds the persistent interface in code and hands each piece to the view manager, through which
 * the rest of the game reaches it. BuildPersistent is the entry: it makes one root and one canvas,
 * calls a builder per view, then lets the economy, flow, decor, share and ads content add their
 * own parts to the same root. The order of those calls matters, since later siblings draw over
 * earlier ones and DecorContent reads fields set before it. Views whose buttons call their
 * controller add that controller first and fill its fields at the end; views without such buttons
 * create it last with the fields already set.
 */
using Tarnix;

/// <summary>
/// The long-lived screens: one canvas of 1080x1920 reference units with the in-game view (playing, revive,
/// end of level), the power-up panel, the diamond counter, the notification, the rate-us dialogue, the
/// level-problem panel and the loading cover; and the loading scene.
/// </summary>
public static class ScreensContent
{
    /// <summary>
    /// All views under the view canvas share this order, so a change moves them together in front
    /// of or behind other canvases.
    /// </summary>
    public const int CanvasSortingOrder = 100;

    /// <summary>
    /// Fractions of the parent for anchors, or of the object itself for pivots: (0, 0) is the lower
    /// left corner and (1, 1) the upper right.
    /// </summary>
    private static readonly Vec2 Top = new(0.5f, 1f);
    private static readonly Vec2 TopLeft = new(0f, 1f);
    private static readonly Vec2 TopRight = new(1f, 1f);
    private static readonly Vec2 Bottom = new(0.5f, 0f);
    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>The life icon copied when the playing view's pool runs short.</summary>
    public static readonly Template LifeItem = new("LifeItem", BuildLifeItem);

    /// <summary>
    /// The services hub and the view manager with every view, each created once per run and kept across
    /// scene loads; later calls return the view manager already built. Every view starts hidden: a scene
    /// shows its own by reporting itself to <see cref="ViewManager.OnLoadingSceneDone"/>.
    /// </summary>
    public static ViewManager BuildPersistent(Engine engine)
    {
        // Stands before the early return and so runs on every call, which means BuildHub has to
        // cope with being called again.
        ServicesContent.BuildHub(engine);
        // The lookup is by engine, so a second call with the same engine stops here and makes no
        // second canvas.
        if (ViewManager.RegisteredFor(engine) is { } existing)
        {
            return existing;
        }
        // The canvas and the parts added below hang under this one object, so they share its
        // lifetime.
        var root = engine.CreateObject("ViewManager");
        var views = root.AddComponent<ViewManager>();
        var canvasObject = engine.CreateObject("ViewCanvas", root);
        canvasObject.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });

        // From here on the order of creation is the drawing order on the canvas: the power-ups
        // draw over the in-game view, the counter over the economy screens, and the loading cover
        // over the views made before it. The double-diamond dialogue and the pause view are made
        // later still and so draw above the cover.
        var ingame = BuildIngameView(engine, canvasObject, views);
        var powerUps = BuildPowerUps(engine, canvasObject);
        // The power-up panel is a sibling of the in-game view, not its child, so hiding that view
        // does not hide the panel. The in-game controller therefore holds it as an object, while
        // the view manager holds its handler.
        ingame.powerUpViewControl = powerUps.gameObject;
        views.ingameViewControl = ingame;
        views.powerUpsViewHandler = powerUps;
        EconomyScreens.Build(engine, canvasObject, views);
        views.diamondCounterManager = BuildDiamondCounter(engine, canvasObject);
        views.notificationViewer = BuildNotification(engine, canvasObject);
        views.RatingDialogue = BuildRatingDialogue(engine, canvasObject, views);
        views.levelProblemView = BuildLevelProblem(engine, canvasObject);
        views.loadingViewControl = BuildLoadingView(engine, canvasObject);
        // Needs both parents: the home view goes under the root, the double-diamond dialogue onto
        // the canvas.
        FlowContent.BuildPersistent(engine, root, canvasObject, views);

        // The builders of these three return them active, so they are hidden here; most dialogues
        // switch themselves off at the end of their own builder.
        powerUps.gameObject.SetActive(false);
        ingame.gameObject.SetActive(false);
        views.loadingViewControl.gameObject.SetActive(false);
        // Has to follow the assignments above: it looks up the playing view, the dialogues and the
        // end-of-level buttons through the view manager, and skips whatever is still null. Run
        // earlier, it would leave out the progress bar and the Enter key without an error.
        DecorContent.BuildPersistent(engine, views, canvasObject);
        ShareContent.Build(engine, root);
        AdsContent.Build(engine, root);
        return views;
    }

    /// <summary>The loading scene: its loader, over a black camera.</summary>
    public static SceneLoader BuildLoadingScene(Engine engine)
    {
        // The loading cover is not made here, because it belongs to the persistent canvas.
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent(new Camera { backgroundColor = ColorRGBA.black });
        return engine.CreateObject("SceneLoader").AddComponent<SceneLoader>();
    }

    private static IngameViewController BuildIngameView(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Fill(engine, canvas, "IngameView").gameObject;
        var playing = BuildPlayingView(engine, root);
        var revive = BuildReviveView(engine, root);
        var end = BuildEndGameView(engine, root, views);
        // The controller is added once its three sub-views exist, so its fields are filled from
        // the start.
        var ingame = root.AddComponent(new IngameViewController
        {
            playingViewControl = playing,
            reviveViewControl = revive,
            endGameViewControl = end,
        });
        // Each sub-view is hidden separately from the parent, so activating the in-game view alone
        // shows none of them.
        playing.gameObject.SetActive(false);
        revive.gameObject.SetActive(false);
        end.gameObject.SetActive(false);
        return ingame;
    }

    private static PlayingViewController BuildPlayingView(Engine engine, GameObject parent)
    {
        var root = UiKit.Fill(engine, parent, "PlayingView").gameObject;

        // Both bars hang from the top edge; at y = 100 they sit just above it, out of sight.
        var lives = UiKit.Rect(engine, root, "LifeItems", TopLeft, new Vec2(0f, 1f), new Vec2(28f, 100f), new Vec2(360f, 100f));
        // Starts empty and lays out the life icons put into it. Four icons and three gaps take 4 ×
        // 76 + 3 × 10 = 334 of the 360 units of width; a fifth icon starts a second row.
        lives.gameObject.AddComponent(new LayoutGroup
        {
            columns = 4,
            cellSize = new Vec2(76f, 76f),
            spacing = new Vec2(10f, 10f),
            paddingTop = 14f,
            centerHorizontally = false,
        });

        var items = UiKit.Rect(engine, root, "CollectableItems", Top, new Vec2(0.5f, 1f), new Vec2(0f, 100f), new Vec2(300f, 100f));
        UiKit.Panel(items.gameObject, ScreensPalette.Panel, roundness: 0.5f);
        UiKit.Picture(engine, items.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-96f, 0f), new Vec2(60f, 60f));
        var count = UiKit.Label(engine, items.gameObject, "Count", "0/0", 60f, ScreensPalette.Text, Center, new Vec2(36f, 0f), new Vec2(200f, 80f));

        // This view has no buttons to bind, so its controller can come last, with all its parts
        // set at once.
        return root.AddComponent(new PlayingViewController
        {
            lifeItemsViewTrans = lives,
            collectableItemViewTrans = items,
            collectableItemCountTxt = count,
            lifeItemControlTemplate = LifeItem,
        });
    }

    /// <summary>
    /// A spent heart with a full one on top. The controller knows just the upper image, so hiding
    /// that image reveals the spent heart and nothing has to be recoloured. The object is made
    /// without a parent; whoever copies the template places it.
    /// </summary>
    private static GameObject BuildLifeItem(Engine engine)
    {
        var go = engine.CreateObject("LifeItem");
        go.AddComponent<RectTransform>().Set(TopLeft, TopLeft, Center, Vec2.zero, new Vec2(76f, 76f));
        go.AddComponent(new Image { sprite = Icons.Heart(ScreensPalette.Spent), preserveAspect = true });
        var full = UiKit.Fill(engine, go, "Full").gameObject;
        var heart = full.AddComponent(new Image { sprite = Icons.Heart(ScreensPalette.Magenta), preserveAspect = true });
        go.AddComponent(new LifeItemController { enableLifeImg = heart });
        return go;
    }

    private static ReviveViewController BuildReviveView(Engine engine, GameObject parent)
    {
        var root = UiKit.Backdrop(engine, parent, "ReviveView");
        // Comes before the buttons, which bind its ReviveBtn and CloseReviveViewBtn methods.
        var view = root.AddComponent<ReviveViewController>();

        UiKit.Label(engine, root, "Title", "CONTINUE?", 100f, ScreensPalette.Text, new Vec2(0.5f, 0.74f), Vec2.zero, new Vec2(1000f, 140f));

        var dial = UiKit.Rect(engine, root, "ReviveSlider", new Vec2(0.5f, 0.55f), Center, Vec2.zero, new Vec2(400f, 400f));
        // The countdown ring is three stacked discs: a dark base, a radial fill of the same 400
        // units, and a dark inner disc of 320 that covers the fill's middle. What stays visible is
        // a ring (400 - 320) / 2 = 40 wide. The number is made last so that it lies on top.
        UiKit.Panel(dial.gameObject, ScreensPalette.Ink, ImageShape.Circle);
        var fillRect = UiKit.Fill(engine, dial.gameObject, "Fill");
        var fill = fillRect.gameObject.AddComponent(new Image { color = ScreensPalette.Cyan, shape = ImageShape.Circle, fillMethod = FillMethod.Radial360 });
        var inner = UiKit.Rect(engine, dial.gameObject, "Inner", Center, Center, Vec2.zero, new Vec2(320f, 320f));
        UiKit.Panel(inner.gameObject, ScreensPalette.Ink, ImageShape.Circle);
        var count = UiKit.Label(engine, dial.gameObject, "Count", "5", 160f, ScreensPalette.Text, Center, new Vec2(0f, 4f), new Vec2(300f, 200f));

        var revive = UiKit.TextButton(engine, root, "ReviveButton", "REVIVE", ScreensPalette.Green, new Vec2(0.5f, 0.34f), Vec2.zero, new Vec2(560f, 150f), view.ReviveBtn, Icons.Play(ColorRGBA.white), 80f);
        // Built from a plain rectangle and not with TextButton, which gives the quiet look and
        // keeps the rectangle at hand for the controller to scale.
        var close = UiKit.Rect(engine, root, "CloseButton", new Vec2(0.5f, 0.23f), Center, Vec2.zero, new Vec2(440f, 110f));
        UiKit.Button(close, ScreensPalette.Quiet, view.CloseReviveViewBtn);
        UiKit.Label(UiKit.Fill(engine, close.gameObject, "Label").gameObject, "NO THANKS", 50f, ScreensPalette.TextDim);

        view.reviveSliderViewTrans = dial;
        view.reviveSliderImg = fill;
        view.reviveCountTxt = count;
        view.reviveBtnTrans = revive.rectTransform;
        view.closeReviveViewBtnTrans = close;
        // At scale zero the dial and the NO THANKS button are invisible until something scales
        // them up. The REVIVE button keeps its normal scale here.
        dial.transform.localScale = Vec3.zero;
        close.transform.localScale = Vec3.zero;
        return view;
    }

    private static EndGameViewController BuildEndGameView(Engine engine, GameObject parent, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, parent, "EndGameView");
        // Added first for the home, replay, next and share callbacks. The root is left active here
        // and is hidden by BuildIngameView.
        var view = root.AddComponent<EndGameViewController>();

        var card = UiKit.Rect(engine, root, "Card", new Vec2(0.5f, 0.54f), Center, Vec2.zero, new Vec2(940f, 1060f));
        UiKit.Panel(card.gameObject, ScreensPalette.Card, roundness: 0.12f);
        var c = card.gameObject;

        // Each text sits in a slot that clips it, so at y = 100 it has slid up out of sight.
        var result = SlidingText(engine, c, "LevelResult", new Vec2(0.5f, 0.82f), new Vec2(900f, 110f), 80f, ScreensPalette.Yellow);
        var next = SlidingText(engine, c, "NextLevel", new Vec2(0.5f, 0.70f), new Vec2(800f, 80f), 60f, ScreensPalette.Text);

        // The icon stands left of the middle and the number starts right of it, so short counts look centred.
        var diamonds = UiKit.Rect(engine, c, "Diamonds", new Vec2(0.5f, 0.56f), Center, Vec2.zero, new Vec2(480f, 130f));
        UiKit.Picture(engine, diamonds.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-50f, 0f), new Vec2(100f, 100f));
        var coins = UiKit.Label(engine, diamonds.gameObject, "Count", "0", 100f, ScreensPalette.Text, Center, new Vec2(150f, 0f), new Vec2(260f, 130f), TextAnchor.MiddleLeft);

        // Unlike the other buttons here, this one belongs to the view manager, which receives both
        // its tap and its rectangle. It starts hidden, so it appears only once something activates
        // it.
        var video = UiKit.TextButton(engine, c, "RewardedVideoButton", "x2", ScreensPalette.Yellow, new Vec2(0.5f, 0.43f), Vec2.zero, new Vec2(340f, 120f), views.rewardedButtonClicked, Icons.Play(ColorRGBA.white), 70f);
        views.rewardedVideoButton = video.rectTransform;
        video.gameObject.SetActive(false);

        // Home and the larger button beside it are centred as a pair: home runs from -145 - 85 =
        // -230 to -60, the other from 0 to 115 + 115 = 230. Changing one size or position means
        // moving the other too.
        UiKit.RoundButton(engine, c, "HomeButton", Icons.Home(ColorRGBA.white), ScreensPalette.Violet, new Vec2(0.5f, 0.2f), new Vec2(-145f, 0f), 170f, view.HomeBtn);
        // Replay and next lie on the same spot and call the same method, so they differ just in
        // look. One of them has to be hidden, or the later one covers the earlier.
        var replay = UiKit.RoundButton(engine, c, "ReplayButton", Icons.Replay(ColorRGBA.white), ScreensPalette.Orange, new Vec2(0.5f, 0.2f), new Vec2(115f, 0f), 230f, view.ReloadSceneBtn);
        var nextButton = UiKit.RoundButton(engine, c, "NextButton", Icons.Next(ColorRGBA.white), ScreensPalette.Green, new Vec2(0.5f, 0.2f), new Vec2(115f, 0f), 230f, view.ReloadSceneBtn);

        var share = UiKit.TextButton(engine, root, "ShareButton", "SHARE", ScreensPalette.Cyan, Bottom, new Vec2(0f, -200f), new Vec2(420f, 140f), view.ShareBtn, Icons.Share(ColorRGBA.white), 60f);
        // With the pivot on its lower edge the button reaches from -200 to -200 + 140 = -60, which
        // is wholly below the screen. It has to be moved up to be seen.
        share.rectTransform.pivot = new Vec2(0.5f, 0f);

        // The controller's fields are complete only after these lines, so its methods must not run
        // during the build.
        view.levelResultTxt = result;
        view.nextLevelTxt = next;
        view.CoinsCollectedText = coins;
        view.replayBtnTrans = replay.rectTransform;
        view.nextBtnTrans = nextButton.rectTransform;
        view.shareBtnTrans = share.rectTransform;
        return view;
    }

    private static Text SlidingText(Engine engine, GameObject parent, string name, Vec2 anchor, Vec2 size, float fontSize, ColorRGBA color)
    {
        // The slot stays in place and clips, while the text inside it moves; the caller gets the
        // text, whose parent is the slot.
        var slot = UiKit.Rect(engine, parent, name + "Slot", anchor, Center, Vec2.zero, size);
        slot.clipChildren = true;
        var text = UiKit.Fill(engine, slot.gameObject, name);
        text.anchoredPosition = new Vec2(0f, 100f);
        // Makes the text box at least 100 high: a slot of 80 gives 100 - 80 = 20 extra, a slot of
        // 110 gives 0. The upward shift is a fixed 100, so a slot much taller than that would
        // leave part of the text in sight at its hidden position.
        text.sizeDelta = new Vec2(0f, MathF.Max(0f, 100f - size.y));
        return UiKit.Label(text.gameObject, "", fontSize, color);
    }

    private static PowerUpsViewHandler BuildPowerUps(Engine engine, GameObject canvas)
    {
        var panel = UiKit.Rect(engine, canvas, "PowerUpsView", Bottom, new Vec2(0.5f, 0f), new Vec2(0f, 36f), new Vec2(960f, 280f));
        // Added before the buttons, since each of them binds one of its click methods.
        var handler = panel.gameObject.AddComponent<PowerUpsViewHandler>();
        // Three columns 320 apart fill the panel's 960 units. The middle one reads BRAKE to the
        // player but is called speed in the handler's fields and methods.
        var shield = PowerUpButton(engine, panel.gameObject, "Shield", "SHIELD", Icons.Shield(ColorRGBA.white), ScreensPalette.Green, -320f, handler.ShieldBUttonClicked);
        var speed = PowerUpButton(engine, panel.gameObject, "Speed", "BRAKE", Icons.Brake(ColorRGBA.white), ScreensPalette.Cyan, 0f, handler.SpeedBUttonClicked);
        var blast = PowerUpButton(engine, panel.gameObject, "Blast", "BLAST", Icons.Blast(ColorRGBA.white), ScreensPalette.Orange, 320f, handler.BlastBUttonClicked);
        handler.shieldButton = shield.button;
        handler.speedButton = speed.button;
        handler.blastButton = blast.button;
        handler.shieldFillImage = shield.fill;
        handler.speedFillImage = speed.fill;
        handler.blastFillImage = blast.fill;
        handler.shieldText = shield.count;
        handler.speedText = speed.count;
        handler.blastText = blast.count;
        return handler;
    }

    /// <summary>
    /// Makes one column of the panel and returns the three parts that the handler changes later;
    /// the caller copies them into the handler's fields.
    /// </summary>
    private static (Button button, Image fill, Text count) PowerUpButton(Engine engine, GameObject parent, string name, string caption, Sprite icon, ColorRGBA color, float x, Action onClick)
    {
        // Measured from the panel's top edge: the 200-unit button reaches from 10 to 210 below it,
        // which leaves the lowest 70 of the 280 units for the caption.
        var button = UiKit.RoundButton(engine, parent, name + "Button", icon, color, new Vec2(0.5f, 1f), new Vec2(x, -110f), 200f, onClick);
        var go = button.gameObject;
        // The dial of the remaining time: a translucent disc over the button that empties round the clock.
        var fillRect = UiKit.Fill(engine, go, "Fill");
        var fill = fillRect.gameObject.AddComponent(new Image { color = new ColorRGBA(1f, 1f, 1f, 0.45f), shape = ImageShape.Circle, fillMethod = FillMethod.Radial360 });
        // Hidden at first, since a full dial would otherwise veil the icon. The badge is made
        // after it, so the stock number stays clear while the dial shows.
        fillRect.gameObject.SetActive(false);
        var badge = UiKit.Rect(engine, go, "Badge", new Vec2(0.85f, 0.85f), Center, Vec2.zero, new Vec2(84f, 84f));
        UiKit.Panel(badge.gameObject, ScreensPalette.Ink, ImageShape.Circle);
        var count = UiKit.Label(UiKit.Fill(engine, badge.gameObject, "Count").gameObject, "5", 40f, ScreensPalette.Text);
        // Attached to the panel and not to the button, so scaling or hiding the button leaves the
        // caption as it is.
        UiKit.Label(engine, parent, name + "Caption", caption, 40f, ScreensPalette.Text, new Vec2(0.5f, 0f), new Vec2(x, 26f), new Vec2(300f, 50f));
        return (button, fill, count);
    }

    private static DiamondCounterManager BuildDiamondCounter(Engine engine, GameObject canvas)
    {
        var rect = UiKit.Rect(engine, canvas, "DiamondCounter", TopRight, new Vec2(1f, 1f), new Vec2(-28f, -14f), new Vec2(270f, 86f));
        UiKit.Panel(rect.gameObject, ScreensPalette.Panel, roundness: 0.6f);
        UiKit.Picture(engine, rect.gameObject, "Icon", Icons.Diamond(ScreensPalette.Cyan), new Vec2(-90f, 0f), new Vec2(56f, 56f));
        // Right-aligned, so the last digit keeps its place and longer counts grow towards the
        // icon.
        var text = UiKit.Label(engine, rect.gameObject, "Count", "0", 60f, ScreensPalette.Text, Center, new Vec2(30f, 0f), new Vec2(190f, 80f), TextAnchor.MiddleRight);
        return rect.gameObject.AddComponent(new DiamondCounterManager { diamondText = text });
    }

    private static GameObject BuildNotification(Engine engine, GameObject canvas)
    {
        var rect = UiKit.Rect(engine, canvas, "Notification", new Vec2(0.5f, 0.62f), Center, Vec2.zero, new Vec2(1000f, 150f));
        UiKit.Panel(rect.gameObject, ScreensPalette.Panel, roundness: 0.5f);
        // The message is fixed here, so showing the notification takes no more than activating the
        // object.
        UiKit.Label(UiKit.Fill(engine, rect.gameObject, "Text").gameObject, "COLLECT ALL ITEMS FIRST!", 60f, ScreensPalette.Yellow);
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    private static GameObject BuildRatingDialogue(Engine engine, GameObject canvas, ViewManager views)
    {
        var root = UiKit.Backdrop(engine, canvas, "RatingDialogue");
        var card = UiKit.Card(engine, root, new Vec2(860f, 600f), ScreensPalette.Card, 0.15f);
        UiKit.Label(engine, card.gameObject, "Title", "ENJOYING IT?", 80f, ScreensPalette.Text, new Vec2(0.5f, 0.78f), Vec2.zero, new Vec2(800f, 110f));
        // The first button in the dialogue, and therefore the one that MarkConfirmButton gives the
        // Enter key. Putting LATER ahead of it would change what Enter does.
        UiKit.TextButton(engine, card.gameObject, "RateButton", "RATE US", ScreensPalette.Yellow, new Vec2(0.5f, 0.45f), Vec2.zero, new Vec2(480f, 140f), views.RateAppBtn);
        var later = UiKit.Rect(engine, card.gameObject, "LaterButton", new Vec2(0.5f, 0.18f), Center, Vec2.zero, new Vec2(360f, 100f));
        // Turns the existing rectangle into a button; its caption is a separate label filling it.
        UiKit.Button(later, ScreensPalette.Quiet, views.HideRatUsDialogue);
        UiKit.Label(UiKit.Fill(engine, later.gameObject, "Label").gameObject, "LATER", 50f, ScreensPalette.TextDim);
        root.SetActive(false);
        return root;
    }

    private static LevelProblemViewController BuildLevelProblem(Engine engine, GameObject canvas)
    {
        var root = UiKit.Fill(engine, canvas, "LevelProblem").gameObject;
        // Covers the whole canvas and blocks taps, so the views beneath cannot be used while the
        // problem is shown.
        UiKit.Panel(root, ScreensPalette.Cover, ImageShape.Rectangle, blocksTaps: true);
        var view = root.AddComponent<LevelProblemViewController>();
        var title = UiKit.Label(engine, root, "Title", "", 60f, ScreensPalette.Yellow, new Vec2(0.5f, 0.62f), Vec2.zero, new Vec2(1000f, 180f));
        // Aligned to the top of its box, so a longer reason grows downwards, towards the button,
        // and the first line stays where it is. Both texts are empty until they are set through
        // the controller's fields.
        var reason = UiKit.Label(engine, root, "Reason", "", 40f, ScreensPalette.TextDim, new Vec2(0.5f, 0.48f), Vec2.zero, new Vec2(940f, 320f), TextAnchor.UpperCenter);
        UiKit.TextButton(engine, root, "HomeButton", "HOME", ScreensPalette.Violet, new Vec2(0.5f, 0.3f), Vec2.zero, new Vec2(420f, 150f), view.HomeBtn, Icons.Home(ColorRGBA.white), 70f);
        view.titleText = title;
        view.reasonText = reason;
        root.SetActive(false);
        return view;
    }

    private static LoadingViewController BuildLoadingView(Engine engine, GameObject canvas)
    {
        var root = UiKit.Fill(engine, canvas, "LoadingView").gameObject;
        // The visible part is a child with its own active state, separate from the root that holds
        // the controller. Both have to be active for the cover to be seen, and the controller can
        // be active while the panel is off.
        var black = UiKit.Fill(engine, root, "BlackPanel").gameObject;
        // As a raycast target the cover catches taps while it shows, so they do not reach the
        // views below.
        var cover = black.AddComponent(new Image { color = ColorRGBA.black, raycastTarget = true });
        UiKit.Label(engine, black, "Title", "LOADING", 60f, ScreensPalette.TextDim, new Vec2(0.5f, 0.5f), new Vec2(0f, 70f), new Vec2(600f, 90f));
        var bar = UiKit.Rect(engine, black, "ProgressBar", new Vec2(0.5f, 0.5f), Center, new Vec2(0f, -20f), new Vec2(600f, 28f));
        UiKit.Panel(bar.gameObject, new ColorRGBA(1f, 1f, 1f, 0.12f), roundness: 1f);
        var fillRect = UiKit.Fill(engine, bar.gameObject, "Fill");
        // Starts empty and fills from the left as fillAmount goes from 0 to 1; at 0.5 the bar
        // covers 300 of its 600 units.
        var fill = fillRect.gameObject.AddComponent(new Image { color = ScreensPalette.Cyan, shape = ImageShape.RoundedRectangle, cornerRoundness = 1f, fillMethod = FillMethod.Horizontal, fillOrigin = FillOrigin.Left, fillAmount = 0f });
        black.SetActive(false);
        return root.AddComponent(new LoadingViewController { blackPanelImg = cover, progressFill = fill });
    }
}
