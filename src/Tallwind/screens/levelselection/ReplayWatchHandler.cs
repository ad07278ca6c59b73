using System.Globalization;
using System.Text.Json;

/// <summary>
/// Plays a level's packaged replay in the running game, for a stuck player to watch a way through: each tap
/// of the replay is pressed in its frame of the level, just before the player reads its taps, and drawn as a
/// ring that widens and fades where it landed. A tap of the player's own hands the level back to them. What
/// watching may pay, offer or write is the attempt's business: it knows it is watched (<see cref="IngameManager.replay"/>).
/// </summary>
public sealed class ReplayWatchHandler : Component, IReplayDriver
{
    private const float RingSeconds = 0.6f;
    private const int RingSortingOrder = 60;

    private readonly List<Ring> rings = new();
    private List<(int frame, float x)> taps = new();
    private int frame = -1;
    private int next;

    /// <summary>The attempt the replay plays; the replay ends with it.</summary>
    public IngameManager? driven;

    /// <summary>The size reduction of the run watched (a record's run keeps its player's setup); packaged replays have none.</summary>
    public float sizeReduction { get; init; }

    private sealed class Ring
    {
        public SpriteRenderer drawer = null!;
        public float age = RingSeconds;
    }

    /// <summary>The taps of level n's replay, or null when none is packaged or it cannot be read.</summary>
    public static List<(int frame, float x)>? Replay(Engine engine, int level)
    {
        var text = engine.Resources.LoadText("Replays/" + level.ToString(CultureInfo.InvariantCulture));
        if (text is null)
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var taps = new List<(int frame, float x)>();
            foreach (var tap in doc.RootElement.EnumerateArray())
            {
                taps.Add((tap.GetProperty("frame").GetInt32(), tap.GetProperty("x").GetSingle()));
            }
            taps.Sort(static (a, b) => a.frame.CompareTo(b.frame));
            return taps;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            engine.Log.Error($"The replay of level {level} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether a replay plays in this engine. Replays were found with the starting character's size.</summary>
    public static bool IsPlaying(Engine engine) => IReplayDriver.IsPlaying(engine);

    /// <summary>
    /// Starts watching: call just before the level's scene is loaded, so this runs ahead of the scene's player in
    /// every frame and its first frame is the level's first frame; then hand it the scene's attempt as <see cref="driven"/>.
    /// </summary>
    public static ReplayWatchHandler Start(Engine engine, List<(int frame, float x)> taps, float sizeReduction = 0f)
    {
        StopAll(engine);
        var go = engine.CreateObject("ReplayWatch");
        go.DontDestroyOnLoad();
        return go.AddComponent(new ReplayWatchHandler { taps = taps, sizeReduction = sizeReduction });
    }

    /// <summary>Ends every replay playing in this engine.</summary>
    public static void StopAll(Engine engine)
    {
        var running = new List<ReplayWatchHandler>();
        engine.FindAll(running);
        foreach (var r in running)
        {
            r.Stop();
        }
    }

    protected override void Update()
    {
        if (driven is null || SceneSingletons.Ingame(engine) != driven)
        {
            Stop();
            return;
        }
        if (Time.deltaTime <= 0f)
        {
            // The game's clock stands (a pause): this is no frame of the level, and a press is the pause panel's.
            return;
        }
        if (Input.primaryPressed && SceneSingletons.Player(engine) is { isActiveAndEnabled: true })
        {
            // A press once the attempt is over is meant for the end of the level, not for taking over.
            driven.TakeOverReplay();
            Stop();
            return;
        }
        frame++;
        while (next < taps.Count && taps[next].frame < frame)
        {
            next++;
        }
        if (next < taps.Count && taps[next].frame == frame && Camera.Main(engine) is { } camera)
        {
            var at = new Vec3(taps[next].x, camera.transform.position.y, 0f);
            var screen = camera.WorldToScreenPoint(at);
            Input.PressPrimary(new Vec2(screen.x, screen.y));
            ShowRing(at);
            next++;
        }
    }

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < rings.Count; i++)
        {
            var ring = rings[i];
            if (ring.age >= RingSeconds)
            {
                continue;
            }
            ring.age += dt;
            var f = MathF.Min(ring.age / RingSeconds, 1f);
            var s = 0.7f + (1.3f * f);
            ring.drawer.transform.localScale = new Vec3(s, s, 1f);
            ring.drawer.color = ColorRGBA.white.WithAlpha(1f - (f * f));
            if (f >= 1f)
            {
                ring.drawer.gameObject.SetActive(false);
            }
        }
    }

    private void ShowRing(Vec3 at)
    {
        Ring? free = null;
        foreach (var ring in rings)
        {
            if (ring.age >= RingSeconds)
            {
                free = ring;
                break;
            }
        }
        if (free is null)
        {
            var go = engine.CreateObject("TapRing", gameObject);
            free = new Ring { drawer = go.AddComponent(new SpriteRenderer { sprite = Icons.TapRing(), sortingOrder = RingSortingOrder }) };
            rings.Add(free);
        }
        free.age = 0f;
        free.drawer.transform.position = at;
        free.drawer.gameObject.SetActive(true);
    }

    private void Stop()
    {
        if (!isDestroyed)
        {
            engine.Destroy(gameObject);
        }
    }
}
