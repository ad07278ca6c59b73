using Tarnix;

/// <summary>
/// Times the attempt of the in-game scene in run frames (frames in which the game's time advanced, from the scene's
/// first) and keeps what the store knew of the level before it: the player's best and the board's record. The
/// end of the level reads them, after the attempt's own clear may have raised the stored best.
/// </summary>
public sealed class AttemptTimesHandler : Component
{
    private Action<IngameState>? onState;
    private long countedIn = -1;

    /// <summary>The identity of the packaged level played; null for a level from a file, practice or one that could not be read.</summary>
    public string? identity { get; private set; }

    public int? bestBefore { get; private set; }

    public KnownRecord? recordBefore { get; private set; }

    /// <summary>Run frames so far.</summary>
    public int frames { get; private set; }

    /// <summary>The run frames the level was completed in, the frame of the finish counted; null until it is.</summary>
    public int? completedIn { get; private set; }

    /// <summary>The timer of this world's attempt, or null outside the in-game scene.</summary>
    public static AttemptTimesHandler? Of(Engine engine) => engine.Registry.Get<AttemptTimesHandler>();

    protected override void Awake() => engine.Registry.Set(this);

    protected override void OnDestroy() => engine.Registry.Clear(this);

    protected override void OnEnable()
    {
        onState ??= OnState;
        IngameManager.GameStateChanged += onState;
    }

    protected override void OnDisable()
    {
        if (onState is not null)
        {
            IngameManager.GameStateChanged -= onState;
        }
    }

    // Made after the play state machine, so its start-up has chosen the level by now.
    protected override void Start()
    {
        var ingame = SceneSingletons.Ingame(engine);
        if (ingame is null || ingame.levelProblem is not null || ingame.IsPractice || LevelTrialHandler.RegisteredFor(engine) is not null)
        {
            return;
        }
        identity = LevelBests.IdentityOf(engine, ingame.CurrentLevel);
        if (identity is not null)
        {
            bestBefore = LevelBests.BestFrames(Store, identity);
            recordBefore = LevelBests.BoardBest(Store, identity);
        }
    }

    protected override void Update()
    {
        if (Time.deltaTime > 0f)
        {
            Count();
        }
    }

    private void Count()
    {
        if (countedIn == Time.frameCount)
        {
            return;
        }
        countedIn = Time.frameCount;
        frames++;
    }

    // A finish is reached in a frame the game's time advanced; heard before this frame's own step, that frame is counted here.
    private void OnState(IngameState state)
    {
        if (state == IngameState.Ingame_CompletedLevel && completedIn is null)
        {
            Count();
            completedIn = frames;
        }
    }
}
