/// <summary>
/// An ad network with only a revive video, always ready and never shown: a run's revive offer comes wherever the game
/// would make one, and the run's own input takes it. No interstitial or banner ever loads, so nothing covers a run.
/// </summary>
internal sealed class ReviveVideoNetwork : IAdNetworkB
{
    public bool IsBannerLoaded => false;

    public void Initialize(string gameId, bool testMode)
    {
    }

    public void AddListener(IAdNetworkBListener listener)
    {
    }

    public bool IsReady(string placementId) => placementId == ServiceSeams.RewardedPlacement;

    // A video would cover the game with its time standing still; a run continues as after one watched to its end.
    public void Show(string placementId)
    {
    }

    public void SetBannerPosition(AdNetworkBBannerPosition position)
    {
    }

    public void LoadBanner(string placementId)
    {
    }

    public void ShowBanner(string placementId)
    {
    }

    public void HideBanner(bool destroy)
    {
    }
}
