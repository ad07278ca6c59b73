/*
 * Stands in for the two advertising networks so that a test decides what is loaded and when a
 * callback comes. The code under test calls the interface methods, which mostly just count or
 * record the call; the test reads those records and drives the other direction through Close,
 * Raise and Finish. Showing an ad raises nothing and uses up no readiness, so a test must raise
 * each outcome itself. Banner calls do nothing on network B, and creating a banner on network A
 * throws.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Services;

/// <summary>Network A whose loaded flags the test sets and whose events the test raises, from any thread.</summary>
internal sealed class ScriptedAdNetworkA : IAdNetworkA
{
    public ScriptedAdNetworkA() => Video = new ScriptedRewardedVideo();

    public bool interstitialLoaded { get; set; }
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public ScriptedRewardedVideo Video { get; }
    public IAdNetworkARewardedVideo RewardedVideo => Video;
    public ScriptedInterstitial? Last => Interstitials.Count > 0 ? Interstitials[^1] : null;

    public void Initialize(string appId)
    {
    }

    public IAdNetworkAInterstitial CreateInterstitial(string adUnitId)
    {
        var ad = new ScriptedInterstitial(this);
        Interstitials.Add(ad);
        return ad;
    }

    public IAdNetworkABanner CreateBanner(string adUnitId, AdNetworkAPosition position) => throw new NotSupportedException();

    /// <summary>Raises the events from a worker thread, in order, and waits for it to finish.</summary>
    public static void OffTheFrameLoop(Action raise)
    {
        // Join makes the handover deterministic: when this method returns, the handlers have all
        // run on the worker, yet no frame has been stepped in between.
        var worker = new Thread(() => raise());
        worker.Start();
        worker.Join();
    }

    internal sealed class ScriptedInterstitial(ScriptedAdNetworkA network) : IAdNetworkAInterstitial
    {
        public event Action? OnAdClosed;

        public int shows { get; private set; }
        public int loads { get; private set; }
        public bool destroyed { get; private set; }

        public void LoadAd() => loads++;

        /// <summary>
        /// The loaded flag is shared by all interstitials of the network, while destruction is kept
        /// per ad, so a destroyed one stays unloaded even when the test sets the flag.
        /// </summary>
        public bool IsLoaded() => !destroyed && network.interstitialLoaded;

        public void Show() => shows++;

        public void Destroy() => destroyed = true;

        public void Close() => OnAdClosed?.Invoke();
    }

    internal sealed class ScriptedRewardedVideo : IAdNetworkARewardedVideo
    {
        public event Action? OnAdClosed;
        public event Action? OnAdRewarded;

        public bool loaded { get; set; }
        public int shows { get; private set; }
        /// <summary>
        /// A field, not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int loads;

        public void LoadAd(string adUnitId) => Interlocked.Increment(ref loads);

        public bool IsLoaded() => loaded;

        public void Show() => shows++;

        /// <summary>
        /// Any text other than "rewarded" raises the closed event, so a misspelt name counts as a
        /// close.
        /// </summary>
        public void Raise(string e)
        {
            if (e == "rewarded")
            {
                OnAdRewarded?.Invoke();
            }
            else
            {
                OnAdClosed?.Invoke();
            }
        }
    }
}

/// <summary>Network B whose ready placements the test sets; the test calls its listeners as the SDK would.</summary>
internal sealed class ScriptedAdNetworkB : IAdNetworkB
{
    public HashSet<string> Ready { get; } = new();
    public List<string> Shown { get; } = new();
    public List<IAdNetworkBListener> Listeners { get; } = new();
    public bool IsBannerLoaded => false;

    public void Initialize(string gameId, bool testMode)
    {
    }

    public void AddListener(IAdNetworkBListener listener) => Listeners.Add(listener);

    public bool IsReady(string placementId) => Ready.Contains(placementId);

    public void Show(string placementId) => Shown.Add(placementId);

    /// <summary>
    /// Reaches the listeners synchronously on the calling thread, whether or not the placement was
    /// ever shown.
    /// </summary>
    public void Finish(string placementId, AdNetworkBResult result)
    {
        foreach (var listener in Listeners)
        {
            listener.OnFinished(placementId, result);
        }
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
