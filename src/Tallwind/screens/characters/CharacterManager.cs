/// <summary>
/// The start-up of the "Character" scene: it shows the character screen and, the first time in a run,
/// builds one tile per character into it. The tiles then live on with the screen, so later visits reuse
/// them. It also tracks the highlighted tile.
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>The current manager; a newer one replaces it.</summary>
    public static CharacterManager Instance => SceneSingletons.Current<CharacterManager>()!;

    /// <summary>Set once the tiles have been built in the calling thread's world (one world is one run of the game); never cleared while it runs.</summary>
    public static bool isCreatedCharacterObjects => SceneSingletons.Current<TilesBuilt>() is not null;

    /// <summary>The highlighted tile, or none.</summary>
    public CharacterInforController? SelectedCharacterInfor;

    protected override void Awake()
    {
        if (SceneSingletons.Of<CharacterManager>(engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        engine.Registry.Set(this);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    protected override void Start()
    {
        var views = SceneSingletons.Views(engine);
        views?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
        BackGroundViewHandler.RegisteredFor(engine)?.PointCanvasAt(Camera.Main(engine));
        if (engine.Registry.Get<TilesBuilt>() is not null)
        {
            return;
        }
        engine.Registry.Set(new TilesBuilt());

        var screen = views?.CharacterViewController;
        var templates = SceneSingletons.Services(engine)?.characterContainer?.CharacterInforControllers;
        if (screen is null || templates is null)
        {
            engine.Log.Error("The character screen cannot be built: no character screen or no character list.");
            return;
        }
        for (var number = 0; number < templates.Length; number++)
        {
            var tile = templates[number].template?.Create(engine, Vec3.zero).GetComponent<CharacterInforController>();
            if (tile is null)
            {
                engine.Log.Error($"Character {number} has no tile template.");
                continue;
            }
            tile.SetSequenceNumber(number);
            screen.AddCharacterInforIntoScrollView(tile);
        }
    }

    /// <summary>Highlights a tile; the one highlighted before is covered by its block panel again.</summary>
    public void SetSelectedCharacterInfor(CharacterInforController characterInfor)
    {
        // Tapping the highlighted tile again must not cover it.
        if (SelectedCharacterInfor is { isDestroyed: false } previous && previous != characterInfor)
        {
            previous.ActiveBlockPanel(true);
        }
        SelectedCharacterInfor = characterInfor;
    }

    private sealed class TilesBuilt
    {
    }
}
