/// <summary>
/// The start-up of the "Character" scene: it shows the character screen and, the first time in a run,
/// builds one tile per character into it. The tiles then live on with the screen, so later visits reuse
/// them. It also tracks the highlighted tile.
/// </summary>
public sealed class CharacterManager : Component
{
    // The run whose character screen holds the tiles: one engine is one run of the game.
    private static Engine? tilesBuiltFor;

    /// <summary>The current manager; a newer one replaces it.</summary>
    public static CharacterManager Instance { get; private set; } = null!;

    /// <summary>Set once the tiles have been built; never cleared while the game runs.</summary>
    public static bool isCreatedCharacterObjects { get; private set; }

    /// <summary>The highlighted tile, or none.</summary>
    public CharacterInforController? SelectedCharacterInfor;

    protected override void Awake()
    {
        if (SceneSingletons.Of(Instance, engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null!;
        }
    }

    protected override void Start()
    {
        var views = SceneSingletons.Views(engine);
        views?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
        BackGroundViewHandler.RegisteredFor(engine)?.PointCanvasAt(Camera.Main(engine));
        if (isCreatedCharacterObjects && tilesBuiltFor == engine)
        {
            return;
        }
        isCreatedCharacterObjects = true;
        tilesBuiltFor = engine;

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
}
