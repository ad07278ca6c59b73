using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// The game's own scenes in a headless run, over small level files unless a test brings its own resources,
/// with a journal of the scenes as they become active.
/// </summary>
internal sealed class FlowFixture
{
    public const string OneItem = """{"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":5,"z":0}}]}""";

    public FlowFixture(MemoryKeyValueStore? store = null, int levels = 5, IResources? resources = null, ServiceSeams? services = null, IScreenCapture? capture = null, IPlatformServices? platform = null, bool trials = false)
    {
        Store = store ?? new MemoryKeyValueStore();
        if (resources is null)
        {
            var own = new LevelResources();
            for (var n = 1; n <= levels; n++)
            {
                own.Level(n, OneItem);
            }
            resources = own;
        }
        // A host that plays trials, as the window does: a store that can be turned aside and levels that can be stood in for.
        Host = new HeadlessHost(store: trials ? new DivertibleKeyValueStore(Store) : Store, resources: trials ? new OverlayResources(resources) : resources, platform: platform, services: services, capture: capture);
        GameScenes.Register(Engine);
        // The character screen comes with its own builder; a bare scene that reports itself stands in when it is absent.
        if (!Engine.Scenes.Exists(SceneNames.Character))
        {
            Engine.Scenes.Register(SceneNames.Character, e =>
            {
                ScreensContent.BuildPersistent(e);
                e.CreateObject("CharacterStart").AddComponent<SceneReporter>();
            });
        }
    }

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; }
    public Engine Engine => Host.Engine;
    public List<(long frame, string scene)> Journal { get; } = new();
    public ViewManager Views => ViewManager.RegisteredFor(Engine) ?? throw new InvalidOperationException("No view manager yet.");
    public HomeViewController Home => Views.HomeViewController!;
    public string Scene => Engine.Scenes.activeSceneName;
    public RecordingAddressOpener Opener => (RecordingAddressOpener)Host.Engine.Services.Opener;

    public LEVEL_M_TEST Selection => Find<LEVEL_M_TEST>() ?? throw new InvalidOperationException("Not in level selection.");

    /// <summary>Opens a scene as the first of a run and runs its first frame.</summary>
    public void Start(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        Note();
        Step(1);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1);
            Note();
        }
    }

    public void Seconds(double seconds) => Step((int)Math.Round(seconds * 60));

    /// <summary>Runs until the scene is active and has run a frame, failing after ten seconds.</summary>
    public void StepUntilScene(string scene)
    {
        for (var i = 0; i < 600 && Scene != scene; i++)
        {
            Step(1);
        }
        Assert.Equal(scene, Scene);
        Step(1);
    }

    public T? Find<T>()
        where T : Component
    {
        var all = new List<T>();
        Engine.FindAll(all);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Presses the pointer on the middle of a UI rectangle; the tap lands when it is released a frame later.</summary>
    public void Tap(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        Host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        Step(2);
    }

    public void Tap(Component c) => Tap(RectTransform.Of(c.gameObject));

    /// <summary>Writes the active scene into the journal if it changed.</summary>
    public void Note()
    {
        if (Journal.Count == 0 || Journal[^1].scene != Scene)
        {
            Journal.Add((Engine.Time.frameCount, Scene));
        }
    }
}
