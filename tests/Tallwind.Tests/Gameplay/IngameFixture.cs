using Tallwind.Platform;
using Tarnix;
using EngineType = Tallwind.Platform.Engine;

namespace Tallwind.Tests.Gameplay;

/// <summary>Packaged level texts held in memory, counted like the game's embedded levels.</summary>
internal sealed class LevelTexts : IResources
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public LevelTexts Level(int number, string text)
    {
        texts[LevelBuilder.ResourcePath(number)] = text;
        return this;
    }

    public string? LoadText(string path) => texts.TryGetValue(path, out var text) ? text : null;

    public int Count(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return texts.Keys.Count(k => k.StartsWith(prefix, StringComparison.Ordinal));
    }
}

/// <summary>
/// A minimal "Ingame" in the headless host: the long-lived services hub and view manager, then the scene
/// with the effect pools, the blast bursts and the gameplay side, loaded by name and started by one frame.
/// </summary>
internal sealed class IngameFixture : IDisposable
{
    private IngameFixture(HeadlessHost host, GameplayScene scene, ServicesManager hub, ViewManager views)
    {
        this.host = host;
        this.scene = scene;
        this.hub = hub;
        this.views = views;
    }

    public HeadlessHost host { get; }
    public GameplayScene scene { get; }
    public ServicesManager hub { get; }
    public ViewManager views { get; }
    public PowerUpsViewHandler powerUps => views.PowerUpsViewHandler;
    public EngineType engine => host.Engine;
    public IKeyValueStore store => engine.Store;
    public IngameManager manager => scene.ingameManager;
    public PlayerController player => scene.player;
    public List<IngameState> broadcasts { get; } = new();

    /// <summary>Builds and starts an attempt; <paramref name="levelText"/> (when given) is packaged as level 1.</summary>
    public static IngameFixture Start(
        string? levelText,
        Action<IKeyValueStore>? prepareStore = null,
        int testingLevel = 0,
        double frameSeconds = 1.0 / 60.0,
        LevelTexts? levels = null,
        bool start = true,
        ServiceSeams? services = null)
    {
        levels ??= new LevelTexts();
        if (levelText is not null && levels.LoadText(LevelBuilder.ResourcePath(1)) is null)
        {
            levels.Level(1, levelText);
        }
        var store = new MemoryKeyValueStore();
        prepareStore?.Invoke(store);
        var host = new HeadlessHost(frameSeconds, store, levels, services: services);
        var engine = host.Engine;
        var views = ScreensContent.BuildPersistent(engine);
        var hub = ServicesManager.RegisteredFor(engine)!;
        GameplayScene? built = null;
        engine.Scenes.Register("Ingame", e =>
        {
            EffectsContent.BuildEffectManager(e);
            var blast = EffectsContent.BuildBlastParticles(e);
            built = GameplayContent.Build(e, testingLevel, blast);
        });
        engine.Scenes.LoadScene("Ingame");
        var fixture = new IngameFixture(host, built!, hub, views);
        using (engine.Enter())
        {
            IngameManager.GameStateChanged += fixture.broadcasts.Add;
        }
        if (start)
        {
            host.Step(1);
        }
        return fixture;
    }

    /// <summary>A level text with the given lives, items and obstacle lists (JSON fragments).</summary>
    public static string Level(int lives = 3, string items = "", string single = "", string scroller = "", string mover = "", string rotator = "", string scaler = "") =>
        "{\"NumberOfLifes\":" + lives
        + ",\"ListCollectableItemData\":[" + items + "]"
        + ",\"ListSingleObstacleData\":[" + single + "]"
        + ",\"ListScrollerObstacleData\":[" + scroller + "]"
        + ",\"ListMoverObstacleData\":[" + mover + "]"
        + ",\"ListRotatorObstacleData\":[" + rotator + "]"
        + ",\"ListScalerObstacleData\":[" + scaler + "]}";

    public static string Item(float x, float y, float z = 0f) =>
        FormattableString.Invariant($"{{\"Position\":{{\"x\":{x},\"y\":{y},\"z\":{z}}}}}");

    public static string Block(float x, float y, string id = "Obstacle_1") =>
        FormattableString.Invariant($"{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":{x},\"y\":{y}}}}}");

    /// <summary>Stops listening to the broadcast of the fixture's world.</summary>
    public void Dispose()
    {
        using var world = host.Engine.Enter();
        IngameManager.GameStateChanged -= broadcasts.Add;
    }

    public void PlaceAt(float x, float y) => player.transform.position = new Vec3(x, y, 0f);

    /// <summary>Taps the screen at a world point as the main camera shows it.</summary>
    public void TapWorld(float x, float y) => host.PressWorld(new Vec2(x, y));

    public List<string> Sounds => engine.Audio.History;
}
