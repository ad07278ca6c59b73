namespace Tarnix;

/// <summary>Advertising service; no network is connected yet, so no video is ever ready and none is shown.</summary>
public sealed class AdManager : Component
{
    public bool IsRewardedVideoReady() => false;

    /// <summary>Asks the networks for a rewarded video; with none connected nothing is shown and nothing is granted.</summary>
    public void ShowRewardedVideo()
    {
    }
}
