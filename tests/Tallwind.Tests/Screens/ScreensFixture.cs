using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Screens;

/// <summary>Resources with a fixed set of level texts, so the count of levels is what a test says.</summary>
internal sealed class LevelResources : IResources
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public LevelResources Level(int number, string json)
    {
        texts["Levels/" + number] = json;
        return this;
    }

    /// <summary>A packaged replay of the level: a JSON array of <c>{"frame": F, "x": X}</c> taps.</summary>
    public LevelResources Replay(int number, string json)
    {
        texts["Replays/" + number] = json;
        return this;
    }

    public string? LoadText(string path) => texts.TryGetValue(path, out var t) ? t : null;

    public int Count(string folder) => texts.Keys.Count(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal));
}

/// <summary>
/// The long-lived screens in a headless run, with a play state machine that only follows calls (its own
/// start-up, which builds a level, is switched off) unless a test loads the full in-game scene.
/// </summary>
internal sealed class ScreensFixture
{
    public ScreensFixture(MemoryKeyValueStore? store = null, IResources? resources = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost(store: Store, resources: resources ?? new LevelResources());
        Views = ScreensContent.BuildPersistent(Engine);
        Host.Step(1);
    }

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; }
    public ViewManager Views { get; }
    public Tallwind.Platform.Engine Engine => Host.Engine;
    public IngameViewController Ingame => Views.IngameViewController;
    public PlayingViewController Playing => Ingame.playingViewControl!;
    public ReviveViewController Revive => Ingame.reviveViewControl!;
    public EndGameViewController End => Ingame.endGameViewControl!;
    public PowerUpsViewHandler PowerUps => Views.PowerUpsViewHandler;

    /// <summary>A play state machine driven by the test's calls; the in-game view is shown and listening.</summary>
    public IngameManager StateMachine(float reviveWaitTime = 5f, int lives = 3, int totalItems = 4)
    {
        var manager = Engine.CreateObject("IngameManager").AddComponent(new IngameManager
        {
            reviveWaitTime = reviveWaitTime,
            numberOfLifes = lives,
            totalCollectableItem = totalItems,
        });
        manager.enabled = false; // its start-up would build a level
        Views.OnLoadingSceneDone("Ingame");
        return manager;
    }

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Presses the pointer on the middle of a UI rectangle; the tap lands when the pointer is released a frame later.</summary>
    public void Tap(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        Host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        Host.Step(2);
    }

    public void Tap(Component c) => Tap(RectTransform.Of(c.gameObject));
}
