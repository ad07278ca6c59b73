namespace Tallwind.Platform;

public enum AdFormat
{
    Interstitial,
    RewardedVideo,
}

/// <summary>One ad on the screen: which network showed it, its kind, how long it runs and when it may be closed.</summary>
public sealed class ShownAd
{
    internal ShownAd(string network, AdFormat format, float lengthSeconds, float closableAfterSeconds, double shownAt, int number, Action<bool> onEnd)
    {
        this.network = network;
        this.format = format;
        this.lengthSeconds = lengthSeconds;
        this.closableAfterSeconds = closableAfterSeconds;
        this.shownAt = shownAt;
        this.number = number;
        this.onEnd = onEnd;
    }

    public string network { get; }
    public AdFormat format { get; }
    public float lengthSeconds { get; }
    public float closableAfterSeconds { get; }
    public double shownAt { get; }

    /// <summary>1 for the first ad of the run, then counting up: the house ads take turns by it.</summary>
    public int number { get; }

    internal Action<bool> onEnd { get; }
}

/// <summary>
/// The full screen the in-process ad networks show their ads on, one at a time. An ad runs in real
/// time, untouched by the game's time scale: it ends by itself when its length has run (watched to the
/// end), or earlier when the viewer closes it once it may be closed. The game draws what is shown.
/// </summary>
public sealed class AdScreen
{
    private Time? time;

    public ShownAd? current { get; private set; }
    public int interstitialsShown { get; private set; }
    public int rewardedShown { get; private set; }

    /// <summary>Raised as an ad goes up, in the same step, so the game can cover itself before the next input.</summary>
    public event Action<ShownAd>? Presented;

    /// <summary>Raised after the ad has gone and its network has been told.</summary>
    public event Action<ShownAd>? Ended;

    /// <summary>Real seconds since the engine started.</summary>
    public double now => time is null ? 0.0 : (double)time.realTicks / Time.TicksPerSecond;

    public float elapsed => current is null ? 0f : (float)(now - current.shownAt);

    public bool canClose => current is not null && elapsed >= current.closableAfterSeconds;

    /// <summary>Puts an ad up; false when another one is already showing.</summary>
    public bool Present(string network, AdFormat format, float lengthSeconds, float closableAfterSeconds, Action<bool> onEnd)
    {
        if (current is not null)
        {
            return false;
        }
        if (format == AdFormat.Interstitial)
        {
            interstitialsShown++;
        }
        else
        {
            rewardedShown++;
        }
        current = new ShownAd(network, format, lengthSeconds, closableAfterSeconds, now, interstitialsShown + rewardedShown, onEnd);
        Presented?.Invoke(current);
        return true;
    }

    /// <summary>The viewer closes the ad; before its end that is a skip. Nothing happens while it may not be closed yet.</summary>
    public void Close()
    {
        if (canClose)
        {
            End(elapsed >= current!.lengthSeconds);
        }
    }

    internal void Attach(Time clock) => time = clock;

    /// <summary>Ends the ad whose length has run; the engine calls it at the start of every frame.</summary>
    internal void RunDue()
    {
        if (current is not null && elapsed >= current.lengthSeconds)
        {
            End(watchedToEnd: true);
        }
    }

    private void End(bool watchedToEnd)
    {
        var ad = current!;
        current = null;
        ad.onEnd(watchedToEnd);
        Ended?.Invoke(ad);
    }
}
