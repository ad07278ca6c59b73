namespace Tarnix;

/// <summary>
/// The advertising service. It counts the play states against its interstitial schedule from level 5
/// on, tells whether a rewarded video is ready on the first network of its preference list that has
/// one, shows it, and acts on the outcome an adapter reports, in its own next frame: a revive video
/// watched to its end continues the attempt, any other ends it.
/// </summary>
public sealed class AdManager : Component
{
    private const int FirstLevelWithInterstitials = 5;

    public BannerAdType bannerAdType = BannerAdType.NONE;
    public float showingBannerAdDelay = 0.5f;
    public List<InterstitialAdConfig> listShowInterstitialAdConfig = new();
    public float showingRewardedVideoAdDelay = 0.2f;
    public List<RewardedAdType> listRewardedAdType = new();
    public AdNetworkAController? networkAController;
    public AdNetworkBController? networkBController;

    public List<int> listShowAdCount = new();
    public RewardedAdType readyAdType = RewardedAdType.NETWORK_B;

    // Written by network A's callbacks, which may run on another thread; read by the frame loop.
    private volatile bool calledBack;
    private volatile bool rewarded;
    private Action<IngameState>? onGameStateChanged;

    public bool isCalledback
    {
        get => calledBack;
        set => calledBack = value;
    }

    public bool isRewarded
    {
        get => rewarded;
        set => rewarded = value;
    }

    /// <summary>Rewards paid in this run: attempts continued and diamonds doubled.</summary>
    public int rewardsGranted { get; private set; }

    protected override void OnEnable()
    {
        onGameStateChanged ??= OnGameStateChanged;
        GameStateBroadcast.Current().handlers += onGameStateChanged;
    }

    protected override void OnDisable()
    {
        if (onGameStateChanged is not null)
        {
            GameStateBroadcast.Current().handlers -= onGameStateChanged;
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < listShowInterstitialAdConfig.Count; i++)
        {
            listShowAdCount.Add(listShowInterstitialAdConfig[i].GameStateCountForShowingAd);
        }
        for (var i = 0; i < listShowInterstitialAdConfig.Count; i++)
        {
            var networks = listShowInterstitialAdConfig[i].ListInterstitialAdType;
            for (var j = 0; j < networks.Count; j++)
            {
                if (networks[j] == InterstitialAdType.NETWORK_A)
                {
                    networkAController?.RequestInterstitial();
                }
            }
        }
        for (var i = 0; i < listRewardedAdType.Count; i++)
        {
            if (listRewardedAdType[i] == RewardedAdType.NETWORK_A)
            {
                networkAController?.RequestRewardedVideo();
            }
        }
    }

    protected override void Update()
    {
        if (!calledBack)
        {
            return;
        }
        calledBack = false;
        if (SceneSingletons.RewardedAttempt(engine) is not { IngameState: IngameState.Ingame_Revive } ingame)
        {
            return;
        }
        if (rewarded)
        {
            rewardsGranted++;
            ingame.SetContinueGame();
        }
        else
        {
            ingame.GameOver();
        }
    }

    public bool IsRewardedVideoAdReady()
    {
        for (var i = 0; i < listRewardedAdType.Count; i++)
        {
            switch (listRewardedAdType[i])
            {
                case RewardedAdType.NETWORK_B when networkBController is not null && networkBController.IsRewardedVideoReady():
                    readyAdType = RewardedAdType.NETWORK_B;
                    return true;
                case RewardedAdType.NETWORK_A when networkAController is not null && networkAController.IsRewardedVideoReady():
                    readyAdType = RewardedAdType.NETWORK_A;
                    return true;
            }
        }
        return false;
    }

    public void ShowRewardedVideoAd()
    {
        switch (readyAdType)
        {
            case RewardedAdType.NETWORK_A:
                networkAController?.ShowRewardedVideo(showingRewardedVideoAdDelay);
                break;
            case RewardedAdType.NETWORK_B:
                networkBController?.ShowRewardedVideo(showingRewardedVideoAdDelay);
                break;
        }
    }

    /// <summary>
    /// The outcome of a closed rewarded video, from any thread. The outcome is written before the flag
    /// that announces it, so the frame that sees the flag also sees this outcome.
    /// </summary>
    public void OnRewardedVideoClosed(bool isFinishedVideo)
    {
        rewarded = isFinishedVideo;
        calledBack = true;
    }

    /// <summary>A double-diamond video watched to its end: the attempt's paid items pay once more and the notice shows. Frame loop only.</summary>
    internal void GrantDoubleDiamonds()
    {
        rewardsGranted++;
        var views = SceneSingletons.RewardViews(engine);
        views?.ShowDoubleDiamond();
        views?.AddDiamonds(SceneSingletons.RewardedAttempt(engine)?.earnedItem ?? 0);
    }

    // A watched replay or practice is not the player's play: its states count towards no interstitial.
    private void OnGameStateChanged(IngameState state)
    {
        if (Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 0) < FirstLevelWithInterstitials
            || SceneSingletons.RewardedAttempt(engine) is { IsWatchingReplay: true } or { IsPractice: true })
        {
            return;
        }
        for (var i = 0; i < listShowAdCount.Count && i < listShowInterstitialAdConfig.Count; i++)
        {
            var entry = listShowInterstitialAdConfig[i];
            if (state != entry.GameStateForShowingAd)
            {
                continue;
            }
            listShowAdCount[i] -= 1;
            if (listShowAdCount[i] >= 1)
            {
                continue;
            }
            listShowAdCount[i] = entry.GameStateCountForShowingAd;
            ShowScheduledInterstitial(entry);
        }
    }

    // The first network of the entry that has an interstitial ready shows it.
    private void ShowScheduledInterstitial(InterstitialAdConfig entry)
    {
        var networks = entry.ListInterstitialAdType;
        for (var j = 0; j < networks.Count; j++)
        {
            if (networks[j] == InterstitialAdType.NETWORK_A && networkAController is not null && networkAController.IsInterstitialReady())
            {
                networkAController.ShowInterstitial(entry.ShowAdDelay);
                return;
            }
            if (networks[j] == InterstitialAdType.NETWORK_B && networkBController is not null && networkBController.IsInterstitialReady())
            {
                networkBController.ShowInterstitial(entry.ShowAdDelay);
                return;
            }
        }
    }
}
