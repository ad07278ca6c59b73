/*
 * Runs on polling: there is no timer, so a load moves on only when IsReady compares the screen's
 * clock with the placement's due time. Initialize has to come first; IsReady then creates a
 * placement the first time its id is asked for. Show goes through the same check and hands the
 * screen a callback, which starts the next load and reports the result. Banners stand apart from
 * this cycle and share only the settings, the start time and the random sequence.
 */
namespace Tallwind.Platform;

/// <summary>
/// Network B in process: once initialised, every placement loads by itself (with the settings' fill
/// rate, after their load time) and loads again after each show; a placement that got no ad tries
/// again. Shows go up on the <see cref="AdScreen"/>; the listeners hear finished or skipped when the ad
/// ends, and failed at once for a placement that is not ready. Frame loop only.
/// </summary>
public sealed class SimulatedAdNetworkB : IAdNetworkB
{
    public const string NetworkName = "B";

    private readonly AdScreen screen;
    private readonly AdNetworkSettings settings;
    private readonly HashSet<string> rewardedPlacements;
    private readonly Random random;
    private readonly List<IAdNetworkBListener> listeners = new();
    private readonly Dictionary<string, Placement> placements = new();
    /// <summary>
    /// Negative means not initialised; otherwise the screen time of the first Initialize.
    /// </summary>
    private double initializedAt = -1;

    public SimulatedAdNetworkB(AdScreen screen, AdNetworkSettings settings, IEnumerable<string> rewardedPlacementIds, int seed = 2)
    {
        this.screen = screen;
        this.settings = settings;
        rewardedPlacements = new HashSet<string>(rewardedPlacementIds, StringComparer.Ordinal);
        random = new Random(seed);
    }

    public string? gameId { get; private set; }
    public bool testMode { get; private set; }
    public bool IsBannerLoaded { get; private set; }
    public bool bannerShown { get; private set; }
    public AdNetworkBBannerPosition bannerPosition { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        this.gameId = gameId;
        this.testMode = testMode;
        // A repeated call replaces the id and the mode but keeps the first start time, from which
        // first loads are counted.
        if (initializedAt < 0)
        {
            initializedAt = screen.now;
        }
    }

    public void AddListener(IAdNetworkBListener listener) => listeners.Add(listener);

    /// <summary>
    /// Asking has effects: it can create the placement, start a load and raise OnReady.
    /// </summary>
    public bool IsReady(string placementId)
    {
        if (initializedAt < 0)
        {
            return false;
        }
        if (!placements.TryGetValue(placementId, out var placement))
        {
            placement = new Placement();
            placements[placementId] = placement;
            // Counted from initialisation, not from this question: initialised at 2 with a 3
            // second load, a filled placement first asked about at 10 was due at 5 and is ready at
            // once.
            StartLoad(placement, initializedAt);
        }
        if (placement.showing || screen.now < placement.readyAt)
        {
            return false;
        }
        if (!placement.filled)
        {
            // An empty load is noticed only here, so the retry's waiting time runs from this
            // question.
            StartLoad(placement, screen.now);
            return false;
        }
        if (!placement.toldReady)
        {
            // Set before the calls, so a listener that asks IsReady again does not set off a
            // second round.
            placement.toldReady = true;
            for (var i = 0; i < listeners.Count; i++)
            {
                listeners[i].OnReady(placementId);
            }
        }
        return true;
    }

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Finish(placementId, AdNetworkBResult.Failed);
            return;
        }
        var placement = placements[placementId];
        var rewarded = rewardedPlacements.Contains(placementId);
        var format = rewarded ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        var length = rewarded ? settings.rewardedSeconds : settings.interstitialSeconds;
        // Set before Present, because the end callback clears it.
        placement.showing = true;
        if (!screen.Present(NetworkName, format, length, settings.closableAfterSeconds, watched => Ended(placementId, placement, watched)))
        {
            // The fill and due time stay as they were, so the same ad can be shown later without a
            // new load.
            placement.showing = false;
            Finish(placementId, AdNetworkBResult.Failed);
            return;
        }
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnStarted(placementId);
        }
    }

    public void SetBannerPosition(AdNetworkBBannerPosition position) => bannerPosition = position;

    /// <summary>
    /// Settles at once, without the load time; before initialisation no random number is drawn.
    /// </summary>
    public void LoadBanner(string placementId) => IsBannerLoaded = initializedAt >= 0 && random.NextDouble() < settings.fillRate;

    public void ShowBanner(string placementId) => bannerShown = IsBannerLoaded;

    public void HideBanner(bool destroy)
    {
        bannerShown = false;
        if (destroy)
        {
            IsBannerLoaded = false;
        }
    }

    private void Ended(string placementId, Placement placement, bool watchedToEnd)
    {
        placement.showing = false;
        // Comes before the listeners are told, so one that asks IsReady from OnFinished meets the
        // new load, not the ad just shown.
        StartLoad(placement, screen.now);
        Finish(placementId, watchedToEnd ? AdNetworkBResult.Finished : AdNetworkBResult.Skipped);
    }

    private void StartLoad(Placement placement, double from)
    {
        // The draw is at least 0 and below 1, so a rate of 0 never fills and a rate of 1 always
        // does.
        placement.filled = random.NextDouble() < settings.fillRate;
        placement.readyAt = from + settings.loadSeconds;
        placement.toldReady = false;
    }

    private void Finish(string placementId, AdNetworkBResult result)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnFinished(placementId, result);
        }
    }

    private sealed class Placement
    {
        public bool filled;
        public bool showing;
        public bool toldReady;
        public double readyAt;
    }
}
