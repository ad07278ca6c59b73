using System.Text.Json;
using Tarnix;

namespace Tallwind.Desktop.Simulate;

internal sealed record SimulationOptions(string LevelText, IReadOnlyList<Tap> Taps, int Frames, double FrameSeconds, IKeyValueStore Store, TextWriter? Trace, SimulatedAds Ads = SimulatedAds.None);

/// <summary>
/// Plays the real "Ingame" scene without a window: the level text stands in for the packaged level the
/// store's saved level names, taps arrive through the normal pointer path, and the run ends after the
/// frame limit or 120 frames after the attempt ended and its ads are done. With ads, both networks fill
/// every request at once.
/// </summary>
internal sealed class GameSimulation
{
    /// <summary>
    /// Frames a run takes at most unless told otherwise: twenty minutes of play, far past the longest level's
    /// replay, so a run without a frame count ends with its attempt rather than partway up.
    /// </summary>
    public const int LongestRun = 72_000;

    private const int FramesAfterEnd = 120;
    private readonly SimulationOptions options;
    private readonly HeadlessHost host;
    private readonly SimulatedAdViewer adViewer;
    private readonly List<ObstacleIdentifier> obstacles = new();
    private Utf8JsonWriter? traceJson;
    private MemoryStream? traceBuffer;

    public GameSimulation(SimulationOptions options)
    {
        this.options = options;
        var resources = new OverlayResources(GameResources.Packaged());
        resources.Set($"Levels/{SavedLevel(options.Store)}", options.LevelText);
        var services = new ServiceSeams();
        if (options.Ads != SimulatedAds.None)
        {
            services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f });
        }
        host = new HeadlessHost(options.FrameSeconds, options.Store, resources, services: services);
        adViewer = new SimulatedAdViewer(options.Ads, host);
    }

    public Engine Engine => host.Engine;

    /// <summary>The attempt of this simulation's world, or null before its scene is built.</summary>
    public IngameManager? Ingame => SceneSingletons.Ingame(Engine);

    public PlayerController? Player => SceneSingletons.Player(Engine);
    public int FramesRun { get; private set; }

    /// <summary>The level the store will play: the saved level, or 1 on a fresh store.</summary>
    public static int SavedLevel(IKeyValueStore store) => new PlayerProfile(store).SavedLevel;

    public void Run()
    {
        GameScenes.Register(Engine);
        GameScenes.Start(Engine, SceneNames.Ingame);
        if (options.Trace is not null)
        {
            traceBuffer = new MemoryStream();
            traceJson = new Utf8JsonWriter(traceBuffer);
        }
        // Tap frames count from the scene's first frame, whatever frames its start took.
        var firstFrame = host.NextFrame;
        foreach (var tap in options.Taps)
        {
            host.PressAt(firstFrame + tap.frame, ScriptPoint.WorldX(tap.x));
        }
        var endedAt = -1;
        for (var frame = 0; frame < options.Frames; frame++)
        {
            adViewer.BeforeFrame();
            host.Step(1);
            FramesRun = frame + 1;
            if (frame == 0)
            {
                Engine.FindAll(obstacles);
            }
            WriteTrace(frame);
            if (adViewer.busy)
            {
                endedAt = -1;
            }
            else if (endedAt < 0 && AttemptEnded())
            {
                endedAt = frame;
            }
            if (endedAt >= 0 && frame - endedAt >= FramesAfterEnd)
            {
                break;
            }
        }
        traceJson?.Flush();
    }

    /// <summary>The report: one JSON object describing where the attempt got to.</summary>
    public void WriteReport(Utf8JsonWriter json)
    {
        var ingame = Ingame;
        var player = Player;
        var camera = Camera.Main(Engine);
        json.WriteStartObject();
        json.WriteNumber("frames", FramesRun);
        json.WriteString("ingameState", ingame?.IngameState.ToString() ?? "");
        json.WriteString("playerState", player?.PlayerState.ToString() ?? "");
        json.WriteNumber("lives", player?.numberOfLifes ?? 0);
        json.WriteNumber("collectedItem", ingame?.collectedItem ?? 0);
        json.WriteNumber("totalCollectableItem", ingame?.totalCollectableItem ?? 0);
        json.WriteNumber("highestYPos", ingame?.highestYPos ?? 0f);
        var finish = ingame?.finishLineController?.transform.position ?? Vec3.zero;
        WritePoint(json, "finishLine", finish.x, finish.y);
        var p = player?.transform.position ?? Vec3.zero;
        WritePoint(json, "player", p.x, p.y);
        json.WriteStartObject("view");
        json.WriteNumber("left", camera?.ViewportToWorldPoint(new Vec3(0f, 0f, 0f)).x ?? 0f);
        json.WriteNumber("right", camera?.ViewportToWorldPoint(new Vec3(1f, 0f, 0f)).x ?? 0f);
        json.WriteEndObject();
        json.WriteStartObject("store");
        foreach (var (key, value) in options.Store.Snapshot())
        {
            // A report is shared and pasted about; the player's secret stays in the store.
            if (PlayerToken.IsSecret(key))
            {
                continue;
            }
            json.WritePropertyName(key);
            json.WriteRawValue(value.ToString());
        }
        json.WriteEndObject();
        json.WriteBoolean("isRevived", ingame?.IsRevived ?? false);
        var screen = Engine.Services.AdScreen;
        json.WriteStartObject("ads");
        json.WriteNumber("interstitials", screen.interstitialsShown);
        json.WriteNumber("rewarded", screen.rewardedShown);
        json.WriteNumber("rewardsGranted", ServicesManager.RegisteredFor(Engine)?.adManager?.rewardsGranted ?? 0);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void WritePoint(Utf8JsonWriter json, string name, float x, float y)
    {
        json.WriteStartObject(name);
        json.WriteNumber("x", x);
        json.WriteNumber("y", y);
        json.WriteEndObject();
    }

    private bool AttemptEnded() =>
        Ingame is { } ingame && ingame.IngameState is IngameState.Ingame_GameOver or IngameState.Ingame_CompletedLevel;

    private void WriteTrace(int frame)
    {
        if (traceJson is null || traceBuffer is null || options.Trace is null)
        {
            return;
        }
        // The trace shows every obstacle as it stands, so the parts of the course asleep live up to this frame first.
        Engine.Sleepers.CatchUpAll();
        var ingame = Ingame;
        var player = Player;
        var camera = Camera.Main(Engine);
        traceJson.Reset();
        traceBuffer.SetLength(0);
        traceJson.WriteStartObject();
        traceJson.WriteNumber("frame", frame);
        var p = player?.transform.position ?? Vec3.zero;
        WritePoint(traceJson, "player", p.x, p.y);
        traceJson.WriteString("playerState", player?.PlayerState.ToString() ?? "");
        traceJson.WriteString("ingameState", ingame?.IngameState.ToString() ?? "");
        traceJson.WriteNumber("lives", player?.numberOfLifes ?? 0);
        traceJson.WriteNumber("collectedItem", ingame?.collectedItem ?? 0);
        var c = camera?.transform.position ?? Vec3.zero;
        WritePoint(traceJson, "camera", c.x, c.y);
        traceJson.WriteStartArray("obstacles");
        foreach (var o in obstacles)
        {
            var t = o.transform;
            traceJson.WriteStartObject();
            traceJson.WriteString("id", o.ObstacleID);
            traceJson.WriteString("kind", o.ObstacleType.ToString());
            traceJson.WriteNumber("x", t.position.x);
            traceJson.WriteNumber("y", t.position.y);
            traceJson.WriteNumber("angleZ", t.eulerAngles.z);
            traceJson.WriteNumber("scaleX", t.localScale.x);
            traceJson.WriteNumber("scaleY", t.localScale.y);
            traceJson.WriteBoolean("active", !o.isDestroyed && o.gameObject.activeInHierarchy);
            traceJson.WriteEndObject();
        }
        traceJson.WriteEndArray();
        switch (Engine.Services.AdScreen.current?.format)
        {
            case AdFormat.Interstitial:
                traceJson.WriteString("ad", "interstitial");
                break;
            case AdFormat.RewardedVideo:
                traceJson.WriteString("ad", "rewarded");
                break;
            default:
                traceJson.WriteNull("ad");
                break;
        }
        traceJson.WriteEndObject();
        traceJson.Flush();
        options.Trace.WriteLine(System.Text.Encoding.UTF8.GetString(traceBuffer.GetBuffer(), 0, (int)traceBuffer.Length));
    }
}
