using System.Diagnostics.CodeAnalysis;

namespace Tallwind.Platform;

/// <summary>
/// The outside services the game reaches, in one place: each is an interface a host fills with the real
/// thing or a stand-in, and each hands its results back to the frame loop (a task a timed sequence waits
/// on, or a completion posted to <see cref="Engine.Completions"/>). Hosts and tests set them before the first scene; the board may come later.
/// </summary>
public sealed class ServiceSeams
{
    /// <summary>The ad networks' rewarded placement, which network B shows as a video that pays.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    public ServiceSeams() => UseSimulatedAds(AdNetworkSettings.NoFill);

    public IAddressOpener Opener { get; set; } = new RecordingAddressOpener();
    public IHttpRequests Http { get; set; } = new NoHttpRequests();
    public IShareSheet ShareSheet { get; set; } = new NoShareSheet();
    public IAnalytics Analytics { get; set; } = new LocalAnalytics();

    /// <summary>Where the ad networks show their ads; the game draws what is on it.</summary>
    public AdScreen AdScreen { get; } = new();

    public IAdNetworkA NetworkA { get; set; }
    public IAdNetworkB NetworkB { get; set; }

    /// <summary>Both networks in process on <see cref="AdScreen"/>. New seams have them with no fill: no ad ever loads.</summary>
    [MemberNotNull(nameof(NetworkA), nameof(NetworkB))]
    public void UseSimulatedAds(AdNetworkSettings settings)
    {
        NetworkA = new SimulatedAdNetworkA(AdScreen, settings);
        NetworkB = new SimulatedAdNetworkB(AdScreen, settings, [RewardedPlacement]);
    }

    private OnlineBoard? board;

    /// <summary>
    /// The leaderboard's board; none leaves the leaderboard without a connection. A host whose board takes
    /// a while to come up sets it when it is up, from the frame loop, and <see cref="BoardArrived"/> says so.
    /// </summary>
    public OnlineBoard? Board
    {
        get => board;
        set
        {
            board = value;
            if (value is not null)
            {
                BoardArrived?.Invoke(value);
            }
        }
    }

    /// <summary>Raised on the frame loop whenever a board is set.</summary>
    public event Action<OnlineBoard>? BoardArrived;
}
