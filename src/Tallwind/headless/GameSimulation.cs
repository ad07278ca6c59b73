using System.Text.Json;
using Tarnix;

/// <summary>
/// What a simulation plays. <see cref="Taps"/> are pressed in the frames they name, counted from the scene's first
/// whatever the frames hold; a <see cref="Run"/>, when given, is played instead, its inputs in run frames (frames in
/// which the game's time advanced), with its setup given to the store.
/// </summary>
public sealed record SimulationOptions(string LevelText, IReadOnlyList<Tap> Taps, int Frames, double FrameSeconds, IKeyValueStore Store, TextWriter? Trace, SimulatedAds Ads = SimulatedAds.None)
{
    public Run? Run { get; init; }

    /// <summary>
    /// Whether the world is never watched (the board's plays, a race's ghost): what only shows rests, and the
    /// packaged texts come from the copy the process shares. The play itself is the same either way.
    /// </summary>
    public bool Unwatched { get; init; }
}

/// <summary>
/// Plays the real "Ingame" scene without a window: the level text stands in for the packaged level the
/// store's saved level names, taps arrive through the normal pointer path, and the run ends after the
/// frame limit or 120 frames after the attempt ended and its ads are done. With ads, both networks fill
/// every request at once.
/// A run's inputs come in run frames, as the window's player gave them: a tap through the pointer aimed exactly at
/// its world x, a power-up through a press of its button in the panel, and accepting the revive offer as a watched revive video would (the video itself covers
/// the game with its time standing still, so it takes no run frame: one frame stands still for it here). Without
/// ads a run still gets its revive offer wherever the game would make one: a revive video is always ready for it.
/// </summary>
public sealed class GameSimulation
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
    private readonly RunInput[] inputs;
    private Utf8JsonWriter? traceJson;
    private MemoryStream? traceBuffer;
    private int frame;
    private int endedAt = -1;
    private int nextInput;
    private int livesSeen = -1;
    private readonly List<PowerUpType> powerUpsTaken = new();
    private Action<PowerUpState>? onPowerUp;

    public GameSimulation(SimulationOptions options)
    {
        this.options = options;
        inputs = options.Run is { } run ? [.. run.inputs] : [];
        if (options.Run is { } given)
        {
            GiveSetup(options.Store, given);
        }
        var resources = new OverlayResources(options.Unwatched ? GameResources.Shared : GameResources.Packaged());
        resources.Set($"Levels/{SavedLevel(options.Store)}", options.LevelText);
        var services = new ServiceSeams();
        if (options.Ads != SimulatedAds.None)
        {
            services.UseSimulatedAds(new AdNetworkSettings { loadSeconds = 0f });
        }
        else if (options.Run is not null)
        {
            services.NetworkB = new ReviveVideoNetwork();
        }
        host = new HeadlessHost(options.FrameSeconds, options.Store, resources, services: services);
        adViewer = new SimulatedAdViewer(options.Ads, host, pressesRevive: options.Run is null);
        host.Engine.unwatched = options.Unwatched;
    }

    public HeadlessHost Host => host;

    public Engine Engine => host.Engine;

    /// <summary>The attempt of this simulation's world, or null before its scene is built.</summary>
    public IngameManager? Ingame => SceneSingletons.Ingame(Engine);

    public PlayerController? Player => SceneSingletons.Player(Engine);
    public int FramesRun { get; private set; }

    /// <summary>Frames run in which the game's time advanced: the run frames played so far.</summary>
    public int RunFrames { get; private set; }

    /// <summary>The run frames until the level was completed (the frame it was completed in counted), or -1 while it is not.</summary>
    public int CompletedInRunFrames { get; private set; } = -1;

    /// <summary>Lives lost so far in the attempt, those before a revive included.</summary>
    public int LivesLost { get; private set; }

    /// <summary>The power-ups that came into force, in order.</summary>
    public IReadOnlyList<PowerUpType> PowerUpsTaken => powerUpsTaken;

    /// <summary>Why an input of the run could not be played as it says, or "" while every one could.</summary>
    public string InputProblem { get; private set; } = "";

    /// <summary>Whether the attempt has ended: completed, or over.</summary>
    public bool AttemptEnded =>
        Ingame is { } ingame && ingame.IngameState is IngameState.Ingame_GameOver or IngameState.Ingame_CompletedLevel;

    /// <summary>Whether the simulation has run as far as it goes: its frame limit, or 120 frames after the attempt ended and its ads are done.</summary>
    public bool Done { get; private set; }

    /// <summary>The level the store will play: the saved level, or 1 on a fresh store.</summary>
    public static int SavedLevel(IKeyValueStore store) => new PlayerProfile(store).SavedLevel;

    public void Run()
    {
        Begin();
        while (!Done)
        {
            StepFrame();
        }
        Finish();
    }

    /// <summary>Builds the scene and schedules the taps; <see cref="StepFrame"/> then plays it a frame at a time.</summary>
    public void Begin()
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
        Done = options.Frames <= 0;
        HearPowerUps();
    }

    // From the attempt's making, so a power-up in its first frame counts too.
    private void HearPowerUps()
    {
        if (onPowerUp is not null || Ingame is not { } attempt)
        {
            return;
        }
        onPowerUp = state =>
        {
            if (state.Kind != PowerUpType.NONE)
            {
                powerUpsTaken.Add(state.Kind);
            }
        };
        attempt.powerUps.Changed += onPowerUp;
    }

    /// <summary>Runs one frame, giving the run's inputs that are due.</summary>
    public void StepFrame()
    {
        adViewer.BeforeFrame();
        var counts = TimeAdvancesInNextFrame();
        var standStill = false;
        if (options.Run is not null && counts)
        {
            standStill = GiveDueInputs();
        }
        float scaleBefore = 0f;
        if (standStill)
        {
            scaleBefore = Engine.Time.timeScale;
            Engine.Time.timeScale = 0f;
            counts = false;
        }
        host.Step(1);
        if (standStill)
        {
            Engine.Time.timeScale = scaleBefore;
        }
        if (frame == 0)
        {
            Engine.FindAll(obstacles);
            HearPowerUps();
        }
        if (counts)
        {
            RunFrames++;
        }
        CountLives();
        if (CompletedInRunFrames < 0 && Ingame is { IngameState: IngameState.Ingame_CompletedLevel })
        {
            CompletedInRunFrames = RunFrames;
        }
        WriteTrace(frame);
        if (adViewer.busy)
        {
            endedAt = -1;
        }
        else if (endedAt < 0 && AttemptEnded)
        {
            endedAt = frame;
        }
        FramesRun = frame + 1;
        if ((endedAt >= 0 && frame - endedAt >= FramesAfterEnd) || FramesRun >= options.Frames)
        {
            Done = true;
        }
        frame++;
    }

    /// <summary>Writes out what the trace holds.</summary>
    public void Finish() => traceJson?.Flush();

    /// <summary>Whether the scaled clock moves in the next frame: a frame of the run, as the window counts them.</summary>
    private bool TimeAdvancesInNextFrame()
    {
        var step = Time.ToTicks(options.FrameSeconds);
        return Math.Round(step * (double)Math.Max(0f, Engine.Time.timeScale)) > 0;
    }

    // The inputs of the coming run frame; true when a revive is taken, which this frame stands still for, as the game
    // does under its video.
    private bool GiveDueInputs()
    {
        var runFrame = RunFrames;
        if (nextInput < inputs.Length && inputs[nextInput].frame <= runFrame && inputs[nextInput].kind == RunInputKind.Revive)
        {
            var revive = inputs[nextInput++];
            if (Ingame is { IngameState: IngameState.Ingame_Revive } && SceneSingletons.Services(Engine)?.adManager is { } ads)
            {
                ads.isRewarded = true;
                ads.isCalledback = true;
                return true;
            }
            if (InputProblem.Length == 0)
            {
                InputProblem = $"the revive in frame {revive.frame} came without a revive offer";
            }
        }
        // A button takes the press that lands on it, and the player takes it as a tap too, so a power-up's frame
        // has the press on its button; the tap of that frame, aimed where the press was, is the player's to take.
        var first = nextInput;
        var pressesButton = false;
        while (nextInput < inputs.Length && inputs[nextInput].frame <= runFrame && inputs[nextInput].kind != RunInputKind.Revive)
        {
            if (inputs[nextInput].kind == RunInputKind.PowerUp)
            {
                pressesButton |= PressPowerUp(inputs[nextInput].powerUp);
            }
            nextInput++;
        }
        for (var i = first; i < nextInput; i++)
        {
            if (inputs[i].kind == RunInputKind.Tap)
            {
                Player?.TapAt(inputs[i].x);
                if (!pressesButton)
                {
                    host.PressAt(host.NextFrame, ScriptPoint.WorldX(inputs[i].x));
                }
            }
        }
        return false;
    }

    private bool PressPowerUp(PowerUpType kind)
    {
        var panel = ViewManager.RegisteredFor(Engine)?.powerUpsViewHandler;
        var button = kind switch
        {
            PowerUpType.SHIELD => panel?.shieldButton,
            PowerUpType.SPEED => panel?.speedButton,
            _ => panel?.blastButton,
        };
        if (button is null)
        {
            return false;
        }
        var r = RectTransform.Of(button.gameObject).GetScreenRect();
        host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        return true;
    }

    private void CountLives()
    {
        if (Player is not { } player)
        {
            return;
        }
        if (livesSeen >= 0 && player.numberOfLifes < livesSeen)
        {
            LivesLost += livesSeen - player.numberOfLifes;
        }
        livesSeen = player.numberOfLifes;
    }

    // The run's player size, and stock enough for every power-up it presses.
    private static void GiveSetup(IKeyValueStore store, Run run)
    {
        var profile = new PlayerProfile(store);
        if (profile.SizeReduction != run.setup.playerSize)
        {
            profile.SizeReduction = run.setup.playerSize;
        }
        foreach (var kind in (ReadOnlySpan<PowerUpType>)[PowerUpType.SHIELD, PowerUpType.SPEED, PowerUpType.BLAST])
        {
            var presses = 0;
            foreach (var input in run.inputs)
            {
                presses += input.kind == RunInputKind.PowerUp && input.powerUp == kind ? 1 : 0;
            }
            if (presses > profile.PowerUps(kind))
            {
                profile.SetPowerUps(kind, presses);
            }
        }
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
        if (options.Run is not null)
        {
            // What the run did, counted in run frames, as the board would find it.
            json.WriteStartObject("run");
            json.WriteNumber("runFrames", RunFrames);
            json.WriteBoolean("completed", CompletedInRunFrames >= 0);
            json.WriteNumber("frames", CompletedInRunFrames >= 0 ? CompletedInRunFrames : RunFrames);
            json.WriteNumber("livesLost", LivesLost);
            json.WriteStartArray("powerUps");
            foreach (var kind in powerUpsTaken)
            {
                json.WriteStringValue(kind.ToString());
            }
            json.WriteEndArray();
            json.WriteBoolean("revived", ingame?.IsRevived ?? false);
            json.WriteString("inputProblem", InputProblem);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static void WritePoint(Utf8JsonWriter json, string name, float x, float y)
    {
        json.WriteStartObject(name);
        json.WriteNumber("x", x);
        json.WriteNumber("y", y);
        json.WriteEndObject();
    }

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
