namespace Tallwind.Platform;

/// <summary>
/// The outside services the game reaches, in one place: each is an interface a host fills with the real
/// thing or a stand-in, and each hands its results back to the frame loop (a task a timed sequence waits
/// on, or a completion posted to <see cref="Engine.Completions"/>). Hosts and tests set them before the first scene.
/// </summary>
public sealed class ServiceSeams
{
    public IAddressOpener Opener { get; set; } = new RecordingAddressOpener();
    public IHttpRequests Http { get; set; } = new NoHttpRequests();
    public IShareSheet ShareSheet { get; set; } = new NoShareSheet();
    public IAnalytics Analytics { get; set; } = new LocalAnalytics();

    /// <summary>The leaderboard's board; none leaves the leaderboard without a connection.</summary>
    public OnlineBoard? Board { get; set; }
}
