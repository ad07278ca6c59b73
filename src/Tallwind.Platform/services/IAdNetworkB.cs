namespace Tallwind.Platform;

/// <summary>
/// Ad network B's SDK as the game sees it: named placements that load by themselves once the SDK is
/// initialised, and one listener told how each show went. Listener calls arrive on the frame loop.
/// </summary>
public interface IAdNetworkB
{
    void Initialize(string gameId, bool testMode);

    void AddListener(IAdNetworkBListener listener);

    bool IsReady(string placementId);

    /// <summary>Shows the placement; one that is not ready is reported to the listener as failed.</summary>
    void Show(string placementId);

    void SetBannerPosition(AdNetworkBBannerPosition position);

    bool IsBannerLoaded { get; }

    void LoadBanner(string placementId);

    void ShowBanner(string placementId);

    void HideBanner(bool destroy);
}

public interface IAdNetworkBListener
{
    void OnReady(string placementId);

    void OnError(string message);

    void OnStarted(string placementId);

    void OnFinished(string placementId, AdNetworkBResult result);
}

/// <summary>How a show of network B ended; the values are the SDK's own.</summary>
public enum AdNetworkBResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Where network B puts a banner; the values are the SDK's own.</summary>
public enum AdNetworkBBannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    BottomLeft = 3,
    BottomCenter = 4,
    BottomRight = 5,
    Center = 6,
}
