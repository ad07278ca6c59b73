using System.Globalization;
using System.Text;
using Tarnix;

/// <summary>
/// Plays a level text that is not one of the player's levels: a file given on the command line or dropped
/// on the window, or the level an editor is working on. The text stands in for one level number, the attempt
/// plays it as a testing level, and the store is turned to a throw-away copy, so progress and diamonds stay
/// as they were. Both are put back as soon as a scene other than the attempt's own is built.
/// </summary>
public sealed class LevelTrialHandler : Component
{
    /// <summary>Seconds the end of an editor's play-test stays on screen before the editor comes back.</summary>
    public const float ReturnDelay = 1.5f;

    /// <summary>Characters of a file name that fit on one line of the end-of-level view.</summary>
    public const int LongestShownName = 28;

    public static LevelTrialHandler Instance => SceneSingletons.Current<LevelTrialHandler>()!;

    /// <summary>The level number the text stands in for.</summary>
    public int levelNumber;

    /// <summary>What the player knows the level as, for the views that end or refuse it: the file's name.</summary>
    public string levelName = "";

    /// <summary>
    /// The scene a play-test goes back to when its attempt ends or Esc is pressed; empty for a level file, which
    /// ends the way any level does, on the end-of-level view.
    /// </summary>
    public string returnScene = "";

    /// <summary>
    /// The height the player starts at; above 0 the obstacles first run, fast, for as long as a player
    /// tapping at the top of every arc would take to climb there.
    /// </summary>
    public float startHeight;

    /// <summary>
    /// Whether a clear of the trial's level is the player's to keep and send to the board, as a community level's
    /// is; an editor's play-test or a level file keeps its clear to itself.
    /// </summary>
    public bool keepsRuns;

    /// <summary>Frames the head start takes: the obstacles' motion is sped up to fit, each frame a step of it.</summary>
    public const int HeadStartFrames = 60;

    private bool sawPlaying;
    private float endedAt = -1f;
    private int headStartLeft;
    private PlayerController? heldPlayer;

    /// <summary>The trial running in this engine, or null.</summary>
    public static LevelTrialHandler? RegisteredFor(Engine engine) => SceneSingletons.Of<LevelTrialHandler>(engine);

    /// <summary>The number a level file is played under: one past the packaged levels, so it never stands for one of them.</summary>
    public static int FileLevelNumber(Engine engine) => engine.Resources.Count("Levels") + 1;

    /// <summary>
    /// Opens the in-game scene on <paramref name="levelText"/> as level <paramref name="number"/>, known to the
    /// player as <paramref name="name"/> (by default the level's own file name, "N.json"). A text that cannot be
    /// built shows the in-game scene's own "could not be loaded" panel. False, with the reason, when this host
    /// gives no store and resources that can stand aside for a trial; nothing is changed then.
    /// </summary>
    public static bool TryBegin(Engine engine, string levelText, int number, string returnTo, out string problem, string? name = null)
    {
        if (engine.Store is not DivertibleKeyValueStore store || engine.Resources is not OverlayResources resources)
        {
            problem = "This game cannot play a level apart from the player's progress.";
            return false;
        }
        problem = "";
        var trial = RegisteredFor(engine);
        if (trial is null)
        {
            var go = engine.CreateObject("LevelTrial");
            go.DontDestroyOnLoad();
            trial = go.AddComponent<LevelTrialHandler>();
        }
        else
        {
            resources.Remove(LevelBuilder.ResourcePath(trial.levelNumber));
        }
        trial.levelNumber = number;
        trial.levelName = name ?? number.ToString(CultureInfo.InvariantCulture) + ".json";
        trial.returnScene = returnTo;
        trial.startHeight = 0f;
        trial.keepsRuns = false;
        resources.Set(LevelBuilder.ResourcePath(number), levelText);
        store.Divert();
        engine.Scenes.LoadScene(SceneNames.Ingame);
        return true;
    }

    /// <summary>Plays the level file at <paramref name="path"/>, read as <paramref name="levelText"/>, under <see cref="FileLevelNumber"/>, ending on the end-of-level view.</summary>
    public static bool TryPlayFile(Engine engine, string levelText, string path, out string problem) =>
        TryBegin(engine, levelText, FileLevelNumber(engine), "", out problem, ShownFileName(path));

    /// <summary>
    /// The name of the file at <paramref name="path"/> as a view can show it: without its folder, with characters
    /// that draw nothing or reorder the text as '?', and a long name cut in its middle.
    /// </summary>
    public static string ShownFileName(string path)
    {
        var name = Path.GetFileName(path);
        if (name.Length == 0)
        {
            name = path;
        }
        var shown = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            var category = char.GetUnicodeCategory(c);
            var hidden = category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned;
            shown.Append(hidden ? '?' : c);
        }
        if (shown.Length > LongestShownName)
        {
            var keep = (LongestShownName - 3) / 2;
            shown.Remove(keep, shown.Length - (2 * keep)).Insert(keep, "...");
        }
        return shown.Length == 0 ? "the level file" : shown.ToString();
    }

    /// <summary>
    /// The scene to open for a view's way to <paramref name="sceneName"/>: a play-test's ways out of its
    /// attempt (home among them) go back to where it began, so an editor never shows the game's screens.
    /// </summary>
    public static string Destination(Engine engine, string sceneName) =>
        sceneName is not (SceneNames.Ingame or SceneNames.Loading) && RegisteredFor(engine) is { returnScene.Length: > 0 } trial
            ? trial.returnScene
            : sceneName;

    /// <summary>Called as each scene starts to build: any scene but the attempt's own ends the trial.</summary>
    public static void OnSceneBuilding(Engine engine, string sceneName)
    {
        if (sceneName is SceneNames.Ingame or SceneNames.Loading)
        {
            return;
        }
        RegisteredFor(engine)?.End();
    }

    /// <summary>Called once the in-game scene is built: its attempt plays the trial's level.</summary>
    public static void OnIngameBuilt(Engine engine, IngameManager manager)
    {
        if (RegisteredFor(engine) is { } trial)
        {
            manager.testingLevel = trial.levelNumber;
            trial.sawPlaying = false;
            trial.endedAt = -1f;
            trial.headStartLeft = 0;
            trial.heldPlayer = null;
        }
    }

    protected override void Awake()
    {
        if (RegisteredFor(engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        engine.Registry.Set(this);
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
    }

    protected override void Update()
    {
        if (headStartLeft > 0 && --headStartLeft == 0)
        {
            EndHeadStart();
        }
        if (SceneSingletons.Ingame(engine) is { IngameState: IngameState.Ingame_Playing } playing && !sawPlaying && startHeight > 0f)
        {
            BeginHeadStart();
        }
        if (returnScene.Length == 0 || SceneSingletons.Ingame(engine) is not { } ingame)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            engine.Scenes.LoadScene(returnScene);
            return;
        }
        switch (ingame.IngameState)
        {
            case IngameState.Ingame_Playing:
                sawPlaying = true;
                break;
            case IngameState.Ingame_GameOver or IngameState.Ingame_CompletedLevel when sawPlaying:
                // The clock of the end is real time: the end-of-level view may stop the game's own.
                if (endedAt < 0f)
                {
                    endedAt = Time.unscaledTime;
                }
                else if (Time.unscaledTime - endedAt >= ReturnDelay)
                {
                    engine.Scenes.LoadScene(returnScene);
                }
                break;
        }
    }

    // The player waits where it will start, out of play, while the obstacles run through the time it would
    // have taken to climb there; the clock is sped up so that time passes in a second.
    private void BeginHeadStart()
    {
        if (SceneSingletons.Player(engine) is not { enabled: true } player)
        {
            return;
        }
        var climbSpeed = player.jumpingTime > 0f ? 2f * player.jumpingHeight / player.jumpingTime : 0f;
        var seconds = climbSpeed > 0f ? startHeight / climbSpeed : 0f;
        var p = player.transform.position;
        player.transform.position = new Vec3(p.x, startHeight, p.z);
        if (seconds <= 0f)
        {
            return;
        }
        heldPlayer = player;
        player.enabled = false;
        Time.timeScale = seconds / (HeadStartFrames * FrameSeconds());
        headStartLeft = HeadStartFrames;
    }

    private void EndHeadStart()
    {
        Time.timeScale = 1f;
        if (heldPlayer is { isDestroyed: false } player)
        {
            player.enabled = true;
        }
        heldPlayer = null;
    }

    private float FrameSeconds() => Time.unscaledDeltaTime > 0f ? Time.unscaledDeltaTime : 1f / 60f;

    private void End()
    {
        if (headStartLeft > 0)
        {
            headStartLeft = 0;
            EndHeadStart();
        }
        (engine.Store as DivertibleKeyValueStore)?.EndDiversion();
        (engine.Resources as OverlayResources)?.Remove(LevelBuilder.ResourcePath(levelNumber));
        engine.Destroy(gameObject);
    }
}
