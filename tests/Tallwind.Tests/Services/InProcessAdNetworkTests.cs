/*
 * Checks the simulated ad networks that run inside the program, from their settings file to the ad
 * on the screen. Run installs the networks with given settings and starts a bare host; a test then
 * loads and shows ads and steps frames, since loading and playing advance with the host's frames.
 * One AdScreen is shared by both networks, so an ad on it blocks the next. Times in seconds become
 * frames at 60 per second, and many tests check the frame just before a limit and the one on it.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Services;

/// <summary>The in-process ad networks and their settings file, on a bare engine.</summary>
public class InProcessAdNetworkTests
{
    private readonly ServiceSeams services = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Set by Run, so a test that steps frames must call Run first; the settings tests work without
    /// a host.
    /// </summary>
    private HeadlessHost host = null!;

    private AdScreen screen => services.AdScreen;

    private void Run(AdNetworkSettings settings)
    {
        // The networks must be in the services before the host is built on them.
        services.UseSimulatedAds(settings);
        host = new HeadlessHost(services: services);
    }

    /// <summary>
    /// One bad entry refuses the whole text and gives the defaults 1, 1, 5 and 2. Refused are
    /// broken JSON, a root that is not an object, a rate above 1, a negative time, a number written
    /// as a string and an unknown key. Keys left out of a valid file keep their default.
    /// </summary>
    [Theory]
    [InlineData("{}", true, 1f, 1f, 5f, 2f)]
    [InlineData("""{"fillRate":0.5,"loadSeconds":0,"rewardedSeconds":3,"closableAfterSeconds":0}""", true, 0.5f, 0f, 3f, 0f)]
    [InlineData("{", false, 1f, 1f, 5f, 2f)]
    [InlineData("[]", false, 1f, 1f, 5f, 2f)]
    [InlineData("""{"fillRate":1.5}""", false, 1f, 1f, 5f, 2f)]
    [InlineData("""{"loadSeconds":-1}""", false, 1f, 1f, 5f, 2f)]
    [InlineData("""{"fillRate":"1"}""", false, 1f, 1f, 5f, 2f)]
    [InlineData("""{"fill":1}""", false, 1f, 1f, 5f, 2f)]
    public void The_settings_file_gives_each_value_or_is_refused_whole(string text, bool valid, float fill, float load, float rewarded, float closable)
    {
        Assert.Equal(valid, AdNetworkSettings.TryParse(text, out var settings, out var problem));
        Assert.Equal(valid, problem.Length == 0);
        Assert.Equal((fill, load, rewarded, closable), (settings.fillRate, settings.loadSeconds, settings.rewardedSeconds, settings.closableAfterSeconds));
    }

    /// <summary>
    /// With null no file is written, which gives the missing case. Loading must not throw in either
    /// case: it returns the defaults and logs one line naming the file.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    public void A_missing_or_bad_settings_file_is_reported_once_and_the_defaults_apply(string? content)
    {
        var folder = Directory.CreateTempSubdirectory("tallwind-ads-").FullName;
        try
        {
            if (content is not null)
            {
                File.WriteAllText(Path.Combine(folder, "ads.json"), content);
            }
            var log = new GameLog(echo: false);

            var settings = AdNetworkSettings.Load(folder, log);

            Assert.Equal(new AdNetworkSettings(), settings);
            Assert.Single(log.Lines, l => l.Contains("ads.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A load time of 1 second ends on frame 60, not 59. A load time of 0 still needs one frame, so
    /// a request is never filled within the call. At fill rate 0 even 600 frames bring nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 59, false)]
    [InlineData(1f, 1f, 60, true)]
    [InlineData(1f, 0f, 1, true)]
    [InlineData(0f, 0f, 600, false)]
    public void A_network_A_request_is_filled_after_the_load_time_at_the_fill_rate(float fill, float load, int frames, bool loaded)
    {
        Run(new AdNetworkSettings { fillRate = fill, loadSeconds = load });
        var video = services.NetworkA.RewardedVideo;

        video.LoadAd("unit");
        host.Step(frames);

        Assert.Equal(loaded, video.IsLoaded());
    }

    /// <summary>
    /// Unlike network A there is no load request here: initialisation alone starts the loading of
    /// the placements.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, true)]
    [InlineData(1f, 59, false)]
    [InlineData(0f, 600, false)]
    public void A_network_B_placement_becomes_ready_by_itself_after_initialisation(float fill, int frames, bool ready)
    {
        Run(new AdNetworkSettings { fillRate = fill, loadSeconds = 1f });
        services.NetworkB.Initialize("game", testMode: false);

        host.Step(frames);

        Assert.Equal(ready, services.NetworkB.IsReady(ServiceSeams.RewardedPlacement));
    }

    [Theory]
    [InlineData(false, "rewarded,closed")]
    [InlineData(true, "closed")]
    public void A_network_A_video_pays_only_when_it_runs_to_its_end_and_must_be_loaded_again(bool closeEarly, string expected)
    {
        Run(new AdNetworkSettings { loadSeconds = 0f, rewardedSeconds = 2f, closableAfterSeconds = 1f });
        var video = services.NetworkA.RewardedVideo;
        video.OnAdRewarded += () => events.Add("rewarded");
        video.OnAdClosed += () => events.Add("closed");
        video.LoadAd("unit");
        host.Step(1);

        video.Show();
        Assert.Equal(AdFormat.RewardedVideo, screen.current?.format);
        // Showing uses the video up at once, not when it closes, so a second show needs a new
        // load.
        Assert.False(video.IsLoaded());
        if (closeEarly)
        {
            // 60 frames is the 1 second after which the ad may be closed. Closing here, halfway
            // through the 2 seconds, raises the close without a reward.
            host.Step(60);
            screen.Close();
        }
        else
        {
            // The video lasts 120 frames. At 119 no event may have come; the next frame ends it
            // unaided, with the reward raised before the close.
            host.Step(119);
            Assert.Empty(events);
            host.Step(1);
        }

        Assert.Equal(expected, string.Join(",", events));
        Assert.Null(screen.current);
        Assert.False(video.IsLoaded());
    }

    [Theory]
    [InlineData(false, AdNetworkBResult.Finished)]
    [InlineData(true, AdNetworkBResult.Skipped)]
    public void A_network_B_show_ends_finished_or_skipped_and_the_placement_loads_again(bool closeEarly, AdNetworkBResult result)
    {
        Run(new AdNetworkSettings { loadSeconds = 0.5f, rewardedSeconds = 2f, closableAfterSeconds = 1f });
        var network = services.NetworkB;
        var listener = new RecordingListener();
        network.Initialize("game", testMode: false);
        network.AddListener(listener);
        // 30 frames are the 0.5 seconds of loading, so the placement is ready just in time for the
        // show.
        host.Step(30);

        network.Show(ServiceSeams.RewardedPlacement);
        host.Step(closeEarly ? 60 : 120);
        // After 60 frames this cuts the ad short and gives Skipped. After 120 the ad has run its
        // full time, and the single finished entry below shows that closing adds no second report.
        screen.Close();

        // Ready calls are filtered out because they depend on loading, not on the show being
        // checked.
        Assert.Equal([$"started {ServiceSeams.RewardedPlacement}", $"finished {ServiceSeams.RewardedPlacement} {result}"], listener.calls.Where(c => !c.StartsWith("ready", StringComparison.Ordinal)));
        Assert.False(network.IsReady(ServiceSeams.RewardedPlacement));
        host.Step(30);
        Assert.True(network.IsReady(ServiceSeams.RewardedPlacement));
    }

    [Fact]
    public void Showing_a_network_B_placement_that_is_not_ready_reports_a_failure_at_once()
    {
        Run(AdNetworkSettings.NoFill);
        var listener = new RecordingListener();
        services.NetworkB.Initialize("game", testMode: false);
        services.NetworkB.AddListener(listener);

        // No frame is stepped after this call, so the failure must arrive inside it, and without a
        // started call before it.
        services.NetworkB.Show("video");

        Assert.Equal(["finished video Failed"], listener.calls);
        Assert.Null(screen.current);
    }

    [Fact]
    public void An_ad_cannot_be_closed_before_its_time_and_a_second_one_waits_for_the_screen()
    {
        Run(new AdNetworkSettings { loadSeconds = 0f, interstitialSeconds = 5f, closableAfterSeconds = 2f });
        var first = services.NetworkA.CreateInterstitial("unit");
        var second = services.NetworkA.CreateInterstitial("unit");
        first.LoadAd();
        second.LoadAd();
        host.Step(1);

        first.Show();
        // The screen is taken, so this show is not counted and does not use the ad up: the second
        // interstitial is still loaded at the end.
        second.Show();
        Assert.Equal(1, screen.interstitialsShown);
        // Closing is allowed after 2 seconds, or 120 frames. The attempt at 119 is ignored without
        // an error, and the same call one frame later clears the screen.
        host.Step(119);
        screen.Close();
        Assert.NotNull(screen.current);
        host.Step(1);
        screen.Close();

        Assert.Null(screen.current);
        Assert.True(second.IsLoaded());
    }

    private sealed class RecordingListener : IAdNetworkBListener
    {
        /// <summary>
        /// One list for all callbacks, so a test can check their order as well as their content.
        /// </summary>
        public List<string> calls { get; } = new();

        public void OnReady(string placementId) => calls.Add($"ready {placementId}");

        public void OnError(string message) => calls.Add($"error {message}");

        public void OnStarted(string placementId) => calls.Add($"started {placementId}");

        public void OnFinished(string placementId, AdNetworkBResult result) => calls.Add($"finished {placementId} {result}");
    }
}
