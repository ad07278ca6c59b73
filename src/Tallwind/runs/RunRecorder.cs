using Tarnix;

/// <summary>
/// Records the attempt of its scene as a run: every tap that became a jump (with the world x it aimed at), every
/// power-up put in force, and the revive taken, each in its run frame, the frames in which the game's time advanced
/// (frames under the pause panel or an ad, which stand still, are not counted). When the level is completed by the
/// player's own play on the game's own clock, the run goes to what keeps cleared runs, if there is one.
/// </summary>
public sealed class RunRecorder : Component
{
    // Taps come a few a second: room for a long level's without growing the list during play.
    private const int ExpectedInputs = 512;

    private readonly List<RunInput> inputs = new(ExpectedInputs);
    private IngameManager? attempt;
    private Action<PowerUpState>? onPowerUp;
    private Action<IngameState>? onState;
    private IngameState stateSeen = IngameState.Ingame_GameOver;
    private float playerSize;
    private long frameSeen = -1;
    private bool seenAdvanced;
    private int runFramesBefore;
    private bool evenClock = true;
    private bool finished;

    /// <summary>The clear handed on at the end of this attempt, or null while there is none.</summary>
    public RunClear? clear { get; private set; }

    /// <summary>The inputs recorded so far, in run frames.</summary>
    public IReadOnlyList<RunInput> recorded => inputs;

    /// <summary>The recorder of the running in-game scene, or null.</summary>
    public static RunRecorder? RegisteredFor(Engine engine) => SceneSingletons.Of<RunRecorder>(engine);

    protected override void Awake()
    {
        engine.Registry.Set(this);
        attempt = gameObject.GetComponent<IngameManager>() ?? SceneSingletons.Ingame(engine);
        onPowerUp ??= PowerUpChanged;
        attempt?.powerUps.Changed += onPowerUp;
    }

    protected override void OnEnable()
    {
        onState ??= StateChanged;
        IngameManager.GameStateChanged += onState;
    }

    protected override void OnDisable()
    {
        if (onState is not null)
        {
            IngameManager.GameStateChanged -= onState;
        }
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
        if (attempt is not null && onPowerUp is not null)
        {
            attempt.powerUps.Changed -= onPowerUp;
        }
    }

    protected override void Start()
    {
        playerSize = new PlayerProfile(Store).SizeReduction;
        Sync();
    }

    protected override void Update() => Sync();

    // After every step of the frame: the player's jump of this frame, if it made one, is known by now.
    protected override void LateUpdate()
    {
        Sync();
        if (SceneSingletons.Player(engine) is { } player && player.lastTapFrame == Time.frameCount && !finished)
        {
            inputs.Add(RunInput.Tap(CurrentRunFrame, player.lastTapX));
        }
    }

    /// <summary>The run frame of this frame when the game's time advanced in it, else the run frame that comes next.</summary>
    private int CurrentRunFrame => runFramesBefore;

    /// <summary>Run frames lived so far, this one counted when its time advanced.</summary>
    private int RunFramesLived => runFramesBefore + (seenAdvanced ? 1 : 0);

    // Each frame is seen once, whichever step comes first: the frames before it are counted by then.
    private void Sync()
    {
        var now = Time.frameCount;
        if (now == frameSeen)
        {
            return;
        }
        if (frameSeen >= 0 && seenAdvanced)
        {
            runFramesBefore++;
        }
        frameSeen = now;
        seenAdvanced = Time.deltaTime > 0f;
        // A run plays back one fixed step a frame; a clock turned faster or slower (a trial's head start) cannot be played back.
        if (seenAdvanced && Time.deltaTime != Time.unscaledDeltaTime)
        {
            evenClock = false;
        }
    }

    private void PowerUpChanged(PowerUpState state)
    {
        if (state.Kind == PowerUpType.NONE || finished)
        {
            return;
        }
        Sync();
        inputs.Add(RunInput.PowerUpPress(CurrentRunFrame, state.Kind));
    }

    private void StateChanged(IngameState state)
    {
        var before = stateSeen;
        stateSeen = state;
        if (finished || attempt is null)
        {
            return;
        }
        Sync();
        // A revive video watched to its end continues the attempt: the run continues it before its next run frame.
        if (before == IngameState.Ingame_Revive && state == IngameState.Ingame_Playing && attempt.IsRevived)
        {
            inputs.Add(RunInput.Revive(CurrentRunFrame));
            return;
        }
        if (state == IngameState.Ingame_CompletedLevel)
        {
            finished = true;
            Completed();
        }
        else if (state == IngameState.Ingame_GameOver)
        {
            finished = true;
        }
    }

    private void Completed()
    {
        if (attempt is not { IsPlayersOwnPlay: true, replay: AttemptReplay.None } || !evenClock)
        {
            return;
        }
        string? text;
        try
        {
            text = engine.Resources.LoadText(LevelBuilder.ResourcePath(attempt.CurrentLevel));
        }
        catch (FormatException)
        {
            return;
        }
        if (LevelIdentity.OfText(text) is not { } identity)
        {
            return;
        }
        var run = new Run(identity, SimulationVersion.Current, new RunSetup(playerSize), [.. inputs]);
        clear = new RunClear(attempt.CurrentLevel, run.level, run, RunFramesLived);
        // A trial's level is none of the player's: its clear stays with the recorder, where the editor's play-test takes it as the level's proof.
        if (LevelTrialHandler.RegisteredFor(engine) is not { keepsRuns: false })
        {
            SceneSingletons.RunKeeper(engine)?.Keep(clear);
        }
    }
}
