using System.Collections;

namespace Tarnix;

/// <summary>
/// The adapter of ad network A. The network's callbacks may come from another thread: they only write
/// flags and the advertising service's report, and hand everything else (the next load request, the
/// diamonds of a double-diamond video) to the frame loop through the engine's completions. Each shown
/// rewarded video is reported once, whatever the order or repetition of its callbacks.
/// </summary>
public sealed class AdNetworkAController : Component
{
    // Placeholders a packager replaces with the identifiers the network issues; never shown to players.
    public string androidNetworkAAppId = "tallwind-network-a-app";
    public string androidBannerId = "tallwind-network-a-banner";
    public AdNetworkAPosition bannerPosition = AdNetworkAPosition.Bottom;
    public string androidInterstitialId = "tallwind-network-a-interstitial";
    public string androidRewardedBaseVideoId = "tallwind-network-a-rewarded";

    public IAdNetworkABanner? currentBanner;
    public IAdNetworkAInterstitial? interstitial;
    public IAdNetworkARewardedVideo? rewardedVideo;

    private IAdNetworkA sdk = null!;
    private volatile bool completedRewardedVideo;
    private int rewardedVideoShowing;
    private Action? onInterstitialClosed;
    private Action? onRewardedVideoClosed;
    private Action? onRewardedVideoRewarded;
    private Action? requestInterstitial;
    private Action? requestRewardedVideo;
    private Action? grantWatchedReward;

    public bool isCompletedRewardedVideo
    {
        get => completedRewardedVideo;
        set => completedRewardedVideo = value;
    }

    protected override void Awake()
    {
        onInterstitialClosed = HandleInterstitialClosed;
        onRewardedVideoClosed = HandleRewardedVideoClosed;
        onRewardedVideoRewarded = HandleRewardedVideoRewarded;
        requestInterstitial = RequestInterstitial;
        requestRewardedVideo = RequestRewardedVideo;
        grantWatchedReward = GrantWatchedReward;
        sdk = engine.Services.NetworkA;
        sdk.Initialize(androidNetworkAAppId);
        rewardedVideo = sdk.RewardedVideo;
        rewardedVideo.OnAdClosed += onRewardedVideoClosed;
        rewardedVideo.OnAdRewarded += onRewardedVideoRewarded;
    }

    protected override void OnDestroy()
    {
        if (rewardedVideo is not null)
        {
            rewardedVideo.OnAdClosed -= onRewardedVideoClosed;
            rewardedVideo.OnAdRewarded -= onRewardedVideoRewarded;
        }
        if (interstitial is not null)
        {
            interstitial.OnAdClosed -= onInterstitialClosed;
        }
    }

    public void RequestInterstitial()
    {
        if (interstitial is not null)
        {
            interstitial.OnAdClosed -= onInterstitialClosed;
            interstitial.Destroy();
        }
        interstitial = sdk.CreateInterstitial(androidInterstitialId);
        interstitial.OnAdClosed += onInterstitialClosed;
        interstitial.LoadAd();
    }

    public void RequestRewardedVideo() => rewardedVideo?.LoadAd(androidRewardedBaseVideoId);

    /// <summary>True when an interstitial is loaded; otherwise a new one is requested.</summary>
    public bool IsInterstitialReady()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            return true;
        }
        RequestInterstitial();
        return false;
    }

    /// <summary>True when the rewarded video is loaded; otherwise a new one is requested.</summary>
    public bool IsRewardedVideoReady()
    {
        if (rewardedVideo is not null && rewardedVideo.IsLoaded())
        {
            return true;
        }
        RequestRewardedVideo();
        return false;
    }

    public void ShowInterstitial(float delay) => StartCoroutine(CRShowInterstitial(delay));

    public void ShowRewardedVideo(float delay) => StartCoroutine(CRShowRewardedVideoAd(delay));

    public void LoadAndShowBanner(float delay) => StartCoroutine(CRLoadAndShowBanner(delay));

    public void HideBanner() => currentBanner?.Hide();

    public void HandleInterstitialClosed() => engine.Completions.Post(requestInterstitial!);

    public void HandleRewardedVideoRewarded()
    {
        if (Volatile.Read(ref rewardedVideoShowing) == 1)
        {
            completedRewardedVideo = true;
        }
    }

    public void HandleRewardedVideoClosed()
    {
        if (Interlocked.Exchange(ref rewardedVideoShowing, 0) == 0)
        {
            return; // already reported, or not a video this adapter showed
        }
        var finished = completedRewardedVideo;
        completedRewardedVideo = false;
        if (finished)
        {
            engine.Completions.Post(grantWatchedReward!);
        }
        SceneSingletons.Services(engine)?.adManager?.OnRewardedVideoClosed(finished);
        engine.Completions.Post(requestRewardedVideo!);
    }

    // A revive is paid by the advertising service's own next frame; a double-diamond video is paid here.
    private void GrantWatchedReward()
    {
        if (SceneSingletons.RewardViews(engine) is { rewardOnOffer: RewardGiveType.DIAMOND_REWARD })
        {
            SceneSingletons.Services(engine)?.adManager?.GrantDoubleDiamonds();
        }
    }

    private IEnumerator CRShowInterstitial(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else
        {
            RequestInterstitial();
        }
    }

    private IEnumerator CRShowRewardedVideoAd(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (rewardedVideo is not null && rewardedVideo.IsLoaded())
        {
            completedRewardedVideo = false;
            Volatile.Write(ref rewardedVideoShowing, 1);
            rewardedVideo.Show();
        }
        else
        {
            RequestRewardedVideo();
        }
    }

    private IEnumerator CRLoadAndShowBanner(float delay)
    {
        yield return new WaitForSeconds(delay);
        currentBanner?.Destroy();
        currentBanner = sdk.CreateBanner(androidBannerId, bannerPosition);
        currentBanner.LoadAd();
    }
}
