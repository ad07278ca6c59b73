/// <summary>A world playing a race's ghost beside the live one, a run frame at a time.</summary>
public interface IGhostWorld
{
    /// <summary>Plays the ghost's next run frame.</summary>
    void StepFrame();

    /// <summary>The ghost's player, or null before its scene is built.</summary>
    PlayerController? Player { get; }

    /// <summary>Whether the ghost's attempt has ended: completed, or over.</summary>
    bool AttemptEnded { get; }
}

/// <summary>
/// Makes the side worlds races play their ghosts on. The host registers it in its world (<c>engine.Registry</c>);
/// the side worlds are the headless simulation's, which stands above the scenes.
/// </summary>
public interface IGhostWorlds
{
    /// <summary>A fresh side world playing <paramref name="run"/> on the level of <paramref name="levelText"/>, its first frame not yet run.</summary>
    IGhostWorld Start(string levelText, Run run);
}

/// <summary>
/// A race's ghost: the player's shape drawn see-through where the ghost's run has its player, never touching
/// anything. The run plays on a side world of its own (a headless world stepping the same level with the run's
/// inputs, a frame of it for each run frame of the live attempt, so a pause holds it too); the side world has its
/// own store in memory, no sound, no ads and no board, and the live attempt never learns it is there.
/// </summary>
public sealed class GhostRaceController : Component
{
    /// <summary>How much of the ghost shows.</summary>
    public const float Alpha = 0.4f;

    /// <summary>Under the player's own drawing, over the course.</summary>
    public const int SortingOrder = 19;

    public RaceRequest? race;

    /// <summary>The level's text, as the live attempt builds it.</summary>
    public string levelText = "";

    public SpriteRenderer? drawer;

    private IGhostWorld? side;

    /// <summary>Frames the ghost's run has played, one for each run frame of the live attempt.</summary>
    public int framesPlayed { get; private set; }

    /// <summary>The side world playing the ghost's run; null once the race is over or could not start.</summary>
    public IGhostWorld? sideWorld => side;

    /// <summary>The race's ghost in this world, or null.</summary>
    public static GhostRaceController? Of(Engine engine) => engine.Registry.Get<GhostRaceController>();

    protected override void Awake() => engine.Registry.Set(this);

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
        side = null;
    }

    // Made after the play state machine, so the level it chose is known: a race is only of the level it was asked for.
    protected override void Start()
    {
        var ingame = SceneSingletons.Ingame(engine);
        if (race is null || ingame is null || ingame.levelProblem is not null || ingame.CurrentLevel != race.level || levelText.Length == 0)
        {
            Hide();
            return;
        }
        if (engine.Registry.Get<IGhostWorlds>() is not { } worlds)
        {
            engine.Log.Info("This game has no side worlds for ghosts: the race plays without one.");
            Hide();
            return;
        }
        side = worlds.Start(levelText, race.ghost);
        Label?.ShowRaceLabel(race.holder.Length > 0 ? race.holder : "?");
        Hide();
    }

    protected override void OnDisable() => Label?.ShowRaceLabel("");

    private PlayingViewController? Label => ViewManager.RegisteredFor(engine)?.IngameViewController.playingViewControl;

    // After the live frame's own steps: the ghost's frame of the same number is played, and the ghost stands where its player ended it.
    protected override void LateUpdate()
    {
        if (side is null || Time.deltaTime <= 0f)
        {
            return;
        }
        side.StepFrame();
        framesPlayed++;
        var ghost = side.Player;
        if (ghost is null || !ghost.gameObject.activeInHierarchy)
        {
            Hide();
            return;
        }
        if (drawer is not null)
        {
            var live = SceneSingletons.Player(engine);
            drawer.sprite = live?.spriteDrawer?.sprite ?? ghost.spriteDrawer?.sprite;
            drawer.color = (live?.spriteDrawer?.color ?? ColorRGBA.white).WithAlpha(Alpha);
            drawer.transform.position = ghost.transform.position;
            drawer.transform.localScale = ghost.transform.localScale;
            drawer.gameObject.SetActive(true);
        }
        if (side.AttemptEnded)
        {
            // Its attempt is over: the ghost stays where it ended and its world is let go.
            side = null;
        }
    }

    private void Hide() => drawer?.gameObject.SetActive(false);

    /// <summary>Adds the race asked for, if any, to the in-game scene being built.</summary>
    public static GhostRaceController? OnIngameBuilt(Engine engine)
    {
        // Practice or a watched replay of the level is no race.
        if (RaceStart.Asked(engine) is not { } race || PracticeHandler.RegisteredFor(engine) is not null || IReplayDriver.IsPlaying(engine))
        {
            return null;
        }
        var go = engine.CreateObject("GhostRace");
        var look = engine.CreateObject("Ghost", go);
        var drawer = look.AddComponent(new SpriteRenderer { sprite = GameplaySprites.PlayerFallback(), sortingOrder = SortingOrder });
        look.SetActive(false);
        return go.AddComponent(new GhostRaceController
        {
            race = race,
            levelText = engine.Resources.LoadText(LevelBuilder.ResourcePath(race.level)) ?? "",
            drawer = drawer,
        });
    }
}
