using System.Collections;
using Tarnix;

/// <summary>
/// The long-lived owner of the screen-level views, the diamond counter, the power-up panel, the shared
/// dialogues and the scene-loading sequences. The first view manager of a run stays for good; one that a
/// later scene carries removes itself as it is created.
/// </summary>
public sealed class ViewManager : Component, IAttemptViews, IRewardViews
{
    /// <summary>The drawing order of the canvas that holds the long-lived views.</summary>
    public const int CanvasSortingOrder = 100;

    public const string StorePageNotOpened = "COULD NOT OPEN THE STORE PAGE";
    public const string PrivacyPageNotOpened = "COULD NOT OPEN THE PRIVACY PAGE";

    private readonly SceneViews screens = new();
    private readonly Dialogues dialogues;
    private readonly SceneTransition transition;

    public ViewManager()
    {
        dialogues = new Dialogues(this);
        transition = new SceneTransition(this);
    }

    public ViewController? homeViewControl
    {
        get => screens[SceneNames.Home];
        set => screens[SceneNames.Home] = value;
    }

    public LoadingViewController? loadingViewControl
    {
        get => screens[SceneNames.Loading] as LoadingViewController;
        set => screens[SceneNames.Loading] = value;
    }

    public IngameViewController? ingameViewControl
    {
        get => screens[SceneNames.Ingame] as IngameViewController;
        set => screens[SceneNames.Ingame] = value;
    }

    public ViewController? characterViewController
    {
        get => screens[SceneNames.Character];
        set => screens[SceneNames.Character] = value;
    }

    public ViewController? ShopView
    {
        get => screens.shop;
        set => screens.shop = value;
    }

    public GameObject? RatingDialogue
    {
        get => dialogues.rating;
        set => dialogues.rating = value;
    }

    public GameObject? notEnoghDialogue
    {
        get => dialogues.notEnough;
        set => dialogues.notEnough = value;
    }

    public GameObject? DoubleDiamonds
    {
        get => dialogues.doubleDiamonds;
        set => dialogues.doubleDiamonds = value;
    }

    public GameObject? notificationViewer
    {
        get => dialogues.notification;
        set => dialogues.notification = value;
    }

    /// <summary>The line that says for a few seconds what went wrong (<see cref="ShowMessage"/>).</summary>
    public Text? messageText
    {
        get => dialogues.message;
        set => dialogues.message = value;
    }

    public DiamondCounterManager? diamondCounterManager;
    public PowerUpsViewHandler? powerUpsViewHandler;
    public Text? currentlevelTxt;
    public RectTransform? rewardedVideoButton;
    public LevelProblemViewController? levelProblemView;
    public RewardGiveType rewardGiventype = RewardGiveType.REVIVE_REWARD;

    /// <summary>The registered view manager; null until the first one is created.</summary>
    public static ViewManager Instance => SceneSingletons.Current<ViewManager>()!;

    public IngameViewController IngameViewController => ingameViewControl!;
    public PowerUpsViewHandler PowerUpsViewHandler => powerUpsViewHandler!;
    public DiamondCounterManager DiamondCounterManager => diamondCounterManager!;
    public LoadingViewController LoadingViewController => loadingViewControl!;
    public HomeViewController? HomeViewController => homeViewControl as HomeViewController;

    /// <summary>Analytics stay on this machine; the switch is only turned on, never read back out.</summary>
    public bool analyticsCollectionEnabled => engine.Services.Analytics.collectionEnabled;

    /// <summary>The view manager registered for this engine, or null.</summary>
    public static ViewManager? RegisteredFor(Engine engine) => SceneSingletons.Of<ViewManager>(engine);

    protected override void Awake()
    {
        var duplicate = RegisteredFor(engine) is { } registered && registered != this;
        var game = engine;
        if (duplicate)
        {
            engine.Destroy(gameObject);
        }
        else
        {
            engine.Registry.Set(this);
            engine.Registry.Set<IAttemptViews>(this);
            engine.Registry.Set<IRewardViews>(this);
            gameObject.DontDestroyOnLoad();
        }
        SwitchOnAnalytics(game.Services.Analytics);
    }

    // Whatever the check's outcome, collection goes on; the check may finish on a worker thread, which
    // touches nothing but the switch.
    private static void SwitchOnAnalytics(IAnalytics analytics)
    {
        Task check;
        try
        {
            check = analytics.CheckDependenciesAsync();
        }
        catch (Exception)
        {
            check = Task.CompletedTask;
        }
        check.ContinueWith(static (_, state) => ((IAnalytics)state!).SetAnalyticsCollectionEnabled(true), analytics,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
        engine.Registry.Clear<IAttemptViews>(this);
        engine.Registry.Clear<IRewardViews>(this);
    }

    /// <summary>Shows the view of the scene that has just started and hides the others; unknown names change nothing.</summary>
    public void OnLoadingSceneDone(string sceneName)
    {
        if (levelProblemView is not null)
        {
            levelProblemView.gameObject.SetActive(false);
        }
        screens.Show(sceneName);
    }

    /// <summary>After <paramref name="delay"/> seconds, goes to the scene through the loading scene.</summary>
    public void LoadScene(string sceneName, float delay) => transition.ViaLoading(sceneName, delay);

    /// <summary>After <paramref name="delay"/> seconds, replaces the scene with no loading scene in between.</summary>
    public void LoadSceneDirectly(string sceneName, float delay) => transition.Directly(sceneName, delay);

    /// <summary>Slides a rectangle's anchored position from start to end on the ease-in-out-quart curve, unless it already rests at the end.</summary>
    public void MoveRect(RectTransform rect, Vec2 startPos, Vec2 endPos, float movingTime) =>
        StartCoroutine(CRMovingRect(rect, startPos, endPos, movingTime));

    /// <summary>Scales a rectangle from start to end on the ease-in-out-quart curve, always from the start.</summary>
    public void ScaleRect(RectTransform rect, Vec2 startScale, Vec2 endScale, float scalingTime) =>
        StartCoroutine(CRScalingRect(rect, startScale, endScale, scalingTime));

    public void PlayClickButtonSound()
    {
        if (ServicesManager.RegisteredFor(engine) is { } hub)
        {
            hub.SoundManager.PlayOneSound(hub.SoundManager.button);
        }
    }

    /// <summary>"LEVEL: " and the value over the number of packaged levels, counted anew each time.</summary>
    public void updateLevelText(int val)
    {
        if (currentlevelTxt is not null)
        {
            currentlevelTxt.text = "LEVEL: " + val + "/" + engine.Resources.Count("Levels");
        }
    }

    /// <summary>Shows the notification for half a second.</summary>
    public void ShowNotification() => dialogues.ShowNotification();

    /// <summary>Says for three seconds, over whatever shows, that something the player asked for did not happen.</summary>
    public void ShowMessage(string text) => dialogues.ShowMessage(text);

    /// <summary>Offers the double-diamond video only when one is ready.</summary>
    public void showRewardedVideoButton()
    {
        var ready = ServicesManager.RegisteredFor(engine)?.AdManager.IsRewardedVideoAdReady() ?? false;
        rewardedVideoButton?.gameObject.SetActive(ready);
    }

    public void rewardedButtonClicked()
    {
        // The button sits on the end-of-level view, which ignores its first taps.
        if (ingameViewControl?.endGameViewControl is { IgnoresTaps: true })
        {
            return;
        }
        PlayClickButtonSound();
        rewardedVideoButton?.gameObject.SetActive(false);
        rewardGiventype = RewardGiveType.DIAMOND_REWARD;
        ServicesManager.RegisteredFor(engine)?.AdManager.ShowRewardedVideoAd();
    }

    public void HideRewardedVideoButton() => rewardedVideoButton?.gameObject.SetActive(false);

    /// <summary>Tells that the diamonds do not suffice; its animations are the scene's tweens "NotEnoughCash".</summary>
    public void ShowNotEnoughDiamond() => dialogues.ShowNotEnough();

    public void HideNotEnoughDiamond() => dialogues.HideNotEnough();

    /// <summary>Tells that the level's diamonds were doubled; its animations are the scene's tweens "DoubleDiamonds".</summary>
    public void ShowDoubleDiamond() => dialogues.ShowDoubleDiamonds();

    /// <summary>Adds diamonds to the counter, which pays them into the store.</summary>
    public void AddDiamonds(int count) => diamondCounterManager?.AddCoinsDiamonds(count);

    RewardGiveType IRewardViews.rewardOnOffer => rewardGiventype;

    // The attempt's counters and lives are shown by the in-game view's playing view.
    void IAttemptViews.UpdateColectableItemCount(int currentCollectedItem, int totalItem) =>
        ingameViewControl?.playingViewControl?.UpdateColectableItemCount(currentCollectedItem, totalItem);

    void IAttemptViews.CreateLifeItems(int number) => ingameViewControl?.playingViewControl?.CreateLifeItems(number);

    void IAttemptViews.RemoveOneLife() => ingameViewControl?.playingViewControl?.RemoveOneLife();

    void IAttemptViews.ShowReplayLabel(bool shown) => ingameViewControl?.playingViewControl?.ShowReplayLabel(shown);

    void IAttemptViews.ShowPractice(bool practising) => ingameViewControl?.playingViewControl?.ShowPractice(practising);

    void IAttemptViews.ShowCheckpointNote(bool shown) => ingameViewControl?.playingViewControl?.ShowCheckpointNote(shown);

    public void HideDoubleDiamonds() => dialogues.HideDoubleDiamonds();

    /// <summary>The rate-us dialogue shows until the player has pressed its rate button once.</summary>
    public void showRatUsDialogue() => dialogues.ShowRating();

    public void HideRatUsDialogue()
    {
        PlayClickButtonSound();
        dialogues.HideRating();
    }

    public void RateAppBtn()
    {
        PlayClickButtonSound();
        if (ServicesManager.RegisteredFor(engine) is { } hub && !WebLinks.Open(engine, hub.ShareManager.AppUrl, "store page"))
        {
            ShowMessage(StorePageNotOpened);
        }
        new PlayerProfile(Store).MarkRated();
        dialogues.HideRating();
    }

    /// <summary>
    /// Covers the in-game screen with a panel naming a level that cannot be played ("Level N could not be
    /// loaded" and the reason, or "ALL LEVELS COMPLETED" with no reason) and a Home button. The next scene
    /// to report itself hides it.
    /// </summary>
    public void ShowLevelProblem(string title, string reason)
    {
        if (levelProblemView is null)
        {
            return;
        }
        levelProblemView.gameObject.SetActive(true);
        levelProblemView.transform.SetAsLastSibling();
        levelProblemView.Show(title, reason);
    }

    public CharacterViewController? CharacterViewController => characterViewController as CharacterViewController;

    /// <summary>The shop panel's handler, for the screens that open the shop.</summary>
    public ShopHandler? ShopHandler => ShopView as ShopHandler;

    private IEnumerator CRMovingRect(RectTransform rect, Vec2 startPos, Vec2 endPos, float movingTime)
    {
        var now = rect.anchoredPosition;
        if (new Vec2(MathF.Round(now.x), MathF.Round(now.y)) == endPos)
        {
            yield break;
        }
        rect.anchoredPosition = startPos;
        var t = 0f;
        while (t < movingTime)
        {
            t += Time.deltaTime;
            var factor = Math.Clamp(EasyType.MatchedLerpType(LerpType.EaseInOutQuart, t / movingTime), 0f, 1f);
            rect.anchoredPosition = startPos + (endPos - startPos) * factor;
            yield return null;
        }
    }

    private IEnumerator CRScalingRect(RectTransform rect, Vec2 startScale, Vec2 endScale, float scalingTime)
    {
        var rt = rect.transform;
        rt.localScale = new Vec3(startScale.x, startScale.y, 0f);
        var t = 0f;
        while (t < scalingTime)
        {
            t += Time.deltaTime;
            var factor = Math.Clamp(EasyType.MatchedLerpType(LerpType.EaseInOutQuart, t / scalingTime), 0f, 1f);
            var s = startScale + (endScale - startScale) * factor;
            rt.localScale = new Vec3(s.x, s.y, 0f);
            yield return null;
        }
    }
}
