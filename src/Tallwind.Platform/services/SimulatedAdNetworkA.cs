namespace Tallwind.Platform;

/// <summary>
/// Network A in process: each load request gets an ad with the settings' fill rate, after their load
/// time; a shown ad goes up on the <see cref="AdScreen"/>, and when it ends a rewarded video that was
/// watched to its end raises its rewarded event before its closed event. Safe to call from any thread.
/// </summary>
public sealed class SimulatedAdNetworkA : IAdNetworkA
{
    public const string NetworkName = "A";

    private readonly AdScreen screen;
    private readonly AdNetworkSettings settings;
    private readonly Random random;
    private readonly object gate = new();

    public SimulatedAdNetworkA(AdScreen screen, AdNetworkSettings settings, int seed = 1)
    {
        this.screen = screen;
        this.settings = settings;
        random = new Random(seed);
        RewardedVideo = new SimulatedRewardedVideo(this);
    }

    public string? appId { get; private set; }

    public IAdNetworkARewardedVideo RewardedVideo { get; }

    public void Initialize(string appId) => this.appId = appId;

    public IAdNetworkAInterstitial CreateInterstitial(string adUnitId) => new SimulatedInterstitial(this);

    public IAdNetworkABanner CreateBanner(string adUnitId, AdNetworkAPosition position) => new SimulatedBanner();

    /// <summary>The load, show and end of one ad object; an object is loaded again after it has been shown.</summary>
    private abstract class SimulatedAd
    {
        private readonly SimulatedAdNetworkA network;
        private bool loading;
        private bool filled;
        private bool showing;
        private double readyAt;

        protected SimulatedAd(SimulatedAdNetworkA network) => this.network = network;

        protected bool destroyed { get; set; }

        public bool IsLoaded()
        {
            lock (network.gate)
            {
                return !destroyed && !showing && loading && filled && network.screen.now >= readyAt;
            }
        }

        protected void Load()
        {
            lock (network.gate)
            {
                if (showing || destroyed)
                {
                    return;
                }
                loading = true;
                filled = network.random.NextDouble() < network.settings.fillRate;
                readyAt = network.screen.now + network.settings.loadSeconds;
            }
        }

        protected void Present(AdFormat format, float lengthSeconds)
        {
            if (!IsLoaded())
            {
                return;
            }
            lock (network.gate)
            {
                showing = true;
                loading = false;
            }
            if (!network.screen.Present(NetworkName, format, lengthSeconds, network.settings.closableAfterSeconds, End))
            {
                lock (network.gate)
                {
                    showing = false;
                    loading = true; // still loaded: it can be shown once the screen is free
                }
            }
        }

        protected abstract void OnEnded(bool watchedToEnd);

        private void End(bool watchedToEnd)
        {
            lock (network.gate)
            {
                showing = false;
            }
            OnEnded(watchedToEnd);
        }
    }

    private sealed class SimulatedInterstitial : SimulatedAd, IAdNetworkAInterstitial
    {
        private readonly float length;

        public SimulatedInterstitial(SimulatedAdNetworkA network)
            : base(network) => length = network.settings.interstitialSeconds;

        public event Action? OnAdClosed;

        public void LoadAd() => Load();

        public void Show() => Present(AdFormat.Interstitial, length);

        public void Destroy() => destroyed = true;

        protected override void OnEnded(bool watchedToEnd) => OnAdClosed?.Invoke();
    }

    private sealed class SimulatedRewardedVideo : SimulatedAd, IAdNetworkARewardedVideo
    {
        private readonly float length;

        public SimulatedRewardedVideo(SimulatedAdNetworkA network)
            : base(network) => length = network.settings.rewardedSeconds;

        public event Action? OnAdClosed;
        public event Action? OnAdRewarded;

        public void LoadAd(string adUnitId) => Load();

        public void Show() => Present(AdFormat.RewardedVideo, length);

        protected override void OnEnded(bool watchedToEnd)
        {
            if (watchedToEnd)
            {
                OnAdRewarded?.Invoke();
            }
            OnAdClosed?.Invoke();
        }
    }

    /// <summary>Banners load and hide; the game shows none, so nothing draws them.</summary>
    private sealed class SimulatedBanner : IAdNetworkABanner
    {
        public void LoadAd()
        {
        }

        public void Hide()
        {
        }

        public void Destroy()
        {
        }
    }
}
