namespace Tarnix;

/// <summary>Advertising service; no network is connected yet, so no video is ever ready.</summary>
public sealed class AdManager : Component
{
    public bool IsRewardedVideoReady() => false;
}
