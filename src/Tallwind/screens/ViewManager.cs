using System.Collections;
using Tarnix;

/// <summary>
/// The long-lived owner of the screen-level views, the diamond counter, the power-up panel, the shared
/// dialogues and the scene-loading sequences. The first view manager of a run stays for good; one that a
/// later scene carries removes itself as it is created.
/// </summary>
public sealed class ViewManager : Component
{
    public ViewController? homeViewControl;
    public LoadingViewController? loadingViewControl;
    public IngameViewController? ingameViewControl;
    public ViewController? characterViewController;
    public ViewController? ShopView;
    public DiamondCounterManager? diamondCounterManager;
    public PowerUpsViewHandler? powerUpsViewHandler;
    public Text? currentlevelTxt;
    public GameObject? RatingDialogue;
    public GameObject? notEnoghDialogue;
    public GameObject? DoubleDiamonds;
    public RectTransform? rewardedVideoButton;
    public GameObject? notificationViewer;
    public LevelProblemViewController? levelProblemView;
    public RewardGiveType rewardGiventype = RewardGiveType.REVIVE_REWARD;

    private readonly WaitForSeconds notificationTime = new(0.5f);

    /// <summary>The registered view manager; null until the first one is created.</summary>
    public static ViewManager Instance { get; private set; } = null!;

    public IngameViewController IngameViewController => ingameViewControl!;
    public PowerUpsViewHandler PowerUpsViewHandler => powerUpsViewHandler!;
    public DiamondCounterManager DiamondCounterManager => diamondCounterManager!;
    public LoadingViewController LoadingViewController => loadingViewControl!;
    public HomeViewController? HomeViewController => homeViewControl as HomeViewController;

    /// <summary>Analytics stay on this machine; the switch is only turned on, never read back out.</summary>
    public bool analyticsCollectionEnabled => engine.Services.Analytics.collectionEnabled;

    /// <summary>The view manager registered for this engine, or null.</summary>
    public static ViewManager? RegisteredFor(Engine engine) =>
        Instance is { isDestroyed: false } vm && vm.engine == engine ? vm : null;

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
            Instance = this;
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
        if (Instance == this)
        {
            Instance = null!;
        }
    }

    /// <summary>Shows the view of the scene that has just started and hides the others; unknown names change nothing.</summary>
    public void OnLoadingSceneDone(string sceneName)
    {
        if (levelProblemView is not null)
        {
            levelProblemView.gameObject.SetActive(false);
        }
        switch (sceneName)
        {
            case SceneNames.Home:
                Show(homeViewControl);
                Hide(ShopView, loadingViewControl, ingameViewControl, characterViewController);
                break;
            case SceneNames.Ingame:
                Show(ingameViewControl);
                Hide(ShopView, loadingViewControl, homeViewControl, characterViewController);
                break;
            case SceneNames.Loading:
                Show(loadingViewControl);
                Hide(ShopView, ingameViewControl, homeViewControl, characterViewController);
                break;
            case SceneNames.Character:
                Show(characterViewController);
                Hide(ShopView, loadingViewControl, ingameViewControl, homeViewControl);
                break;
            case SceneNames.LevelSelection:
                Hide(characterViewController, loadingViewControl, ingameViewControl, homeViewControl, ShopView);
                break;
        }
    }

    /// <summary>After <paramref name="delay"/> seconds, goes to the scene through the loading scene.</summary>
    public void LoadScene(string sceneName, float delay) => StartCoroutine(CRLoadingScene(sceneName, delay));

    /// <summary>After <paramref name="delay"/> seconds, replaces the scene with no loading scene in between.</summary>
    public void LoadSceneDirectly(string sceneName, float delay) => StartCoroutine(CRLoadingSceneDirectly(sceneName, delay));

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
    public void ShowNotification()
    {
        if (notificationViewer is null)
        {
            return;
        }
        notificationViewer.SetActive(true);
        StartCoroutine(HideNotification());
    }

    /// <summary>Offers the double-diamond video only when one is ready.</summary>
    public void showRewardedVideoButton()
    {
        var ready = ServicesManager.RegisteredFor(engine)?.AdManager.IsRewardedVideoAdReady() ?? false;
        rewardedVideoButton?.gameObject.SetActive(ready);
    }

    public void rewardedButtonClicked()
    {
        PlayClickButtonSound();
        rewardedVideoButton?.gameObject.SetActive(false);
        rewardGiventype = RewardGiveType.DIAMOND_REWARD;
        ServicesManager.RegisteredFor(engine)?.AdManager.ShowRewardedVideoAd();
    }

    public void HideRewardedVideoButton() => rewardedVideoButton?.gameObject.SetActive(false);

    /// <summary>Tells that the diamonds do not suffice; its animations are the scene's tweens "NotEnoughCash".</summary>
    public void ShowNotEnoughDiamond()
    {
        notEnoghDialogue?.SetActive(true);
        // Over whichever panel asked for it (the shop comes to the front when it opens).
        notEnoghDialogue?.transform.SetAsLastSibling();
        engine.Tweens.Restart("NotEnoughCash");
    }

    public void HideNotEnoughDiamond() => notEnoghDialogue?.SetActive(false);

    /// <summary>Tells that the level's diamonds were doubled; its animations are the scene's tweens "DoubleDiamonds".</summary>
    public void ShowDoubleDiamond()
    {
        DoubleDiamonds?.SetActive(true);
        engine.Tweens.Restart("DoubleDiamonds");
    }

    public void HideDoubleDiamonds() => DoubleDiamonds?.SetActive(false);

    /// <summary>The rate-us dialogue shows until the player has pressed its rate button once.</summary>
    public void showRatUsDialogue() => RatingDialogue?.SetActive(Store.GetInt(PlayerStoreKey.Rate_Game, 0) == 0);

    public void HideRatUsDialogue()
    {
        PlayClickButtonSound();
        RatingDialogue?.SetActive(false);
    }

    public void RateAppBtn()
    {
        PlayClickButtonSound();
        if (ServicesManager.RegisteredFor(engine) is { } hub && hub.ShareManager.AppUrl.Length > 0)
        {
            engine.Services.Opener.OpenAddress(hub.ShareManager.AppUrl);
        }
        Store.SetInt(PlayerStoreKey.Rate_Game, 4);
        RatingDialogue?.SetActive(false);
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

    private static void Show(ViewController? view)
    {
        if (view is null)
        {
            return;
        }
        view.gameObject.SetActive(true);
        view.OnShow();
    }

    private static void Hide(ViewController? a, ViewController? b, ViewController? c, ViewController? d, ViewController? e = null)
    {
        e?.gameObject.SetActive(false);
        a?.gameObject.SetActive(false);
        b?.gameObject.SetActive(false);
        c?.gameObject.SetActive(false);
        d?.gameObject.SetActive(false);
    }

    private IEnumerator CRLoadingScene(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneLoader.targetScene = sceneName;
        engine.Scenes.LoadScene(SceneNames.Loading);
    }

    private IEnumerator CRLoadingSceneDirectly(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        engine.Scenes.LoadScene(sceneName);
    }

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

    private IEnumerator HideNotification()
    {
        yield return notificationTime;
        notificationViewer?.SetActive(false);
    }
}
