using Tarnix;

/// <summary>One entry of the interstitial schedule: every this-many-th occurrence of a play state shows an ad.</summary>
public sealed class InterstitialAdConfig
{
    public IngameState GameStateForShowingAd = IngameState.Ingame_GameOver;
    public int GameStateCountForShowingAd = 3;
    public float ShowAdDelay = 0.2f;
    public List<InterstitialAdType> ListInterstitialAdType = new();
}
