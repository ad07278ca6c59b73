namespace Tallwind.Platform;

/// <summary>
/// Ad network A's SDK as the game sees it: ads are objects that are asked to load, report whether they
/// have, and are shown. Its events may be raised on any thread, so a handler must not touch game state
/// directly: it sets flags or posts to <see cref="Engine.Completions"/>.
/// </summary>
public interface IAdNetworkA
{
    void Initialize(string appId);

    /// <summary>The SDK's single rewarded-video object.</summary>
    IAdNetworkARewardedVideo RewardedVideo { get; }

    IAdNetworkAInterstitial CreateInterstitial(string adUnitId);

    /// <summary>A full-width adaptive banner; the SDK shows it once it has loaded.</summary>
    IAdNetworkABanner CreateBanner(string adUnitId, AdNetworkAPosition position);
}

public interface IAdNetworkAInterstitial
{
    event Action? OnAdClosed;

    /// <summary>A plain request, without targeting.</summary>
    void LoadAd();

    bool IsLoaded();

    void Show();

    void Destroy();
}

public interface IAdNetworkARewardedVideo
{
    event Action? OnAdClosed;

    /// <summary>The viewer has earned the reward; raised before <see cref="OnAdClosed"/>.</summary>
    event Action? OnAdRewarded;

    void LoadAd(string adUnitId);

    bool IsLoaded();

    void Show();
}

public interface IAdNetworkABanner
{
    void LoadAd();

    void Hide();

    void Destroy();
}

/// <summary>Where network A puts a banner; the values are the SDK's own.</summary>
public enum AdNetworkAPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
