using System.Collections;

namespace Tarnix;

/// <summary>
/// The adapter of ad network B and its listener. The network loads its placements by itself; the
/// adapter only asks whether one is ready and shows it. Its finish callback arrives on the frame loop
/// and pays a rewarded video watched to its end at once, once per shown video.
/// </summary>
public sealed class AdNetworkBController : Component, IAdNetworkBListener
{
    private const float BannerRetrySeconds = 5.0f;

    // A placeholder a packager replaces with the identifier the network issues; never shown to players.
    public string networkBGameID = "tallwind-network-b-game";
    public string bannerAdPlacementID = "banner";
    public string videoAdPlacementID = "video";
    public string rewardedVideoAdPlacementID = ServiceSeams.RewardedPlacement;
    public AdNetworkBBannerPosition bannerPosition = AdNetworkBBannerPosition.BottomCenter;
    public bool enableTestMode;

    private IAdNetworkB sdk = null!;
    // Shows asked for and not yet finished: a second press while one is on its way fails on its own
    // and must not use up the answer of the first.
    private int rewardedShowsPending;

    protected override void Awake()
    {
        sdk = engine.Services.NetworkB;
        sdk.Initialize(networkBGameID, enableTestMode);
        sdk.AddListener(this);
    }

    public void ShowBanner(float delay) => StartCoroutine(CRShowBanner(delay));

    public void HideBanner(bool destroyBanner) => sdk.HideBanner(destroyBanner);

    public bool IsInterstitialReady() => sdk.IsReady(videoAdPlacementID);

    public void ShowInterstitial(float delay) => StartCoroutine(CRShowInterstitial(delay));

    public bool IsRewardedVideoReady() => sdk.IsReady(rewardedVideoAdPlacementID);

    public void ShowRewardedVideo(float delay) => StartCoroutine(CRShowRewardedVideo(delay));

    public void OnReady(string placementId)
    {
    }

    public void OnError(string message)
    {
    }

    public void OnStarted(string placementId)
    {
    }

    public void OnFinished(string placementId, AdNetworkBResult result)
    {
        if (placementId != rewardedVideoAdPlacementID || rewardedShowsPending == 0)
        {
            return;
        }
        rewardedShowsPending--;
        if (result != AdNetworkBResult.Finished)
        {
            return; // skipped and failed videos are not reported: the revive countdown decides
        }
        var ads = SceneSingletons.Services(engine)?.adManager;
        switch (SceneSingletons.RewardViews(engine)?.rewardOnOffer ?? RewardGiveType.REVIVE_REWARD)
        {
            case RewardGiveType.DIAMOND_REWARD:
                ads?.GrantDoubleDiamonds();
                break;
            case RewardGiveType.REVIVE_REWARD:
                ads?.OnRewardedVideoClosed(true);
                break;
        }
    }

    private IEnumerator CRShowInterstitial(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (sdk.IsReady(videoAdPlacementID))
        {
            sdk.Show(videoAdPlacementID);
        }
    }

    private IEnumerator CRShowRewardedVideo(float delay)
    {
        yield return new WaitForSeconds(delay);
        rewardedShowsPending++;
        sdk.Show(rewardedVideoAdPlacementID);
    }

    private IEnumerator CRShowBanner(float delay)
    {
        yield return new WaitForSeconds(delay);
        var timer = 0f;
        while (!sdk.IsBannerLoaded)
        {
            yield return null;
            timer += Time.deltaTime;
            if (timer >= BannerRetrySeconds)
            {
                timer = 0f;
                sdk.LoadBanner(bannerAdPlacementID);
            }
        }
        sdk.SetBannerPosition(bannerPosition);
        sdk.ShowBanner(bannerAdPlacementID);
    }
}
