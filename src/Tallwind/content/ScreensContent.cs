using Tarnix;

/// <summary>
/// The long-lived screens: one canvas of 1080x1920 reference units holding each screen's long-lived view,
/// built by the screen itself, and the home view on a canvas of its own.
/// </summary>
public static class ScreensContent
{
    public const int CanvasSortingOrder = ViewManager.CanvasSortingOrder;

    /// <summary>
    /// The services hub and the view manager with every view, each created once per run and kept across
    /// scene loads; later calls return the view manager already built. Every view starts hidden: a scene
    /// shows its own by reporting itself to <see cref="ViewManager.OnLoadingSceneDone"/>. The order is the
    /// drawing order: the diamond counter comes after the character screen so it stays in sight over its top bar.
    /// </summary>
    public static ViewManager BuildPersistent(Engine engine)
    {
        ServicesContent.BuildHub(engine);
        if (ViewManager.RegisteredFor(engine) is { } existing)
        {
            return existing;
        }
        var root = engine.CreateObject("ViewManager");
        var views = root.AddComponent<ViewManager>();
        var canvas = engine.CreateObject("ViewCanvas", root);
        canvas.AddComponent(new Canvas { sortingOrder = CanvasSortingOrder });

        var ingame = IngameContent.Build(engine, canvas, views);
        var powerUps = PowerUpsContent.Build(engine, canvas);
        ingame.powerUpViewControl = powerUps.gameObject;
        views.ingameViewControl = ingame;
        views.powerUpsViewHandler = powerUps;
        views.characterViewController = CharacterContent.BuildView(engine, canvas);
        views.ShopView = ShopContent.Build(engine, canvas);
        views.notEnoghDialogue = DialoguesContent.BuildNotEnoughDialogue(engine, canvas, views);
        views.diamondCounterManager = DiamondCounterContent.Build(engine, canvas);
        views.notificationViewer = DialoguesContent.BuildNotification(engine, canvas);
        views.RatingDialogue = DialoguesContent.BuildRatingDialogue(engine, canvas, views);
        views.levelProblemView = LevelProblemContent.Build(engine, canvas);
        views.loadingViewControl = LoadingContent.BuildView(engine, canvas);
        views.homeViewControl = HomeContent.BuildHomeView(engine, root, views);
        views.DoubleDiamonds = DialoguesContent.BuildDoubleDiamonds(engine, canvas, views);
        views.messageText = DialoguesContent.BuildMessage(engine, canvas);

        powerUps.gameObject.SetActive(false);
        ingame.gameObject.SetActive(false);
        views.loadingViewControl.gameObject.SetActive(false);

        BackgroundContent.Build(engine);
        // Under the view manager's own object, which came before any player: its key taps reach the player this frame.
        var keys = engine.CreateObject("KeyboardInput", root).AddComponent<KeyboardInputHandler>();
        keys.pauseView = PauseContent.Build(engine, canvas);
        keys.pauseView.keys = keys;
        ingame.PlayingViewControl.pauseView = keys.pauseView;
        IngameContent.BuildCourseProgress(engine, ingame.PlayingViewControl.gameObject);
        ConfirmButtons.MarkAll(views);
        ShareContent.Build(engine, root);
        AdsContent.Build(engine, root);
        keys.focus = MenuFocusContent.Build(engine, root);
        return views;
    }
}
