using System.Globalization;
using System.Text;

/// <summary>
/// What the level editor keeps while its scene is away for a play-test: the level it edits and where its files
/// are, the level as it stands, the text last saved, the history and where the view was. It survives scene loads; the editor's
/// scene takes it up again when it is built. While the level waits here, a close request with unsaved
/// changes goes back to the editor to ask first, and an ending keeps the changes beside the level's file.
/// </summary>
public sealed class LevelEditorSession : Component
{
    /// <summary>Added to the level file's name for the unsaved level kept when the program is ended under the editor.</summary>
    public const string RecoveredSuffix = ".recovered";

    public static LevelEditorSession Instance => SceneSingletons.Current<LevelEditorSession>()!;

    /// <summary>The folder of the player's own levels in the data folder.</summary>
    public const string PlayerLevelsFolderName = "levels";

    public int levelNumber = 1;

    /// <summary>Whose level <see cref="levelNumber"/> is.</summary>
    public LevelOwner owner = LevelOwner.Game;

    /// <summary>The folder the game's level files are read from (and written to, for our designers); empty for the working directory.</summary>
    public string projectFolder = "";

    /// <summary>Where the player's own levels are kept: the data folder's "levels".</summary>
    public string playerLevelsFolder = "";

    /// <summary>
    /// Whether a save of a game's level writes its file in the project's Assets: only for our designers, in a
    /// source checkout. Otherwise the packaged levels are never changed and a save keeps the player's copy.
    /// </summary>
    public bool writesGameLevels = true;

    /// <summary>The scene leaving the editor goes back to; empty for an editor started on its own, which leaving closes.</summary>
    public string leaveTo = "";

    /// <summary>The level as it stood when the editor's scene last went away; null before that.</summary>
    public string? levelText;

    /// <summary>The level's text as last loaded or saved, to tell unsaved changes.</summary>
    public string savedText = "";

    public EditHistory history = new();
    public float viewY;
    public float viewSize;
    public bool snapToGrid = true;
    public bool showHitboxes;

    /// <summary>The level's proof of clear as the editor knows it, whether or not it still belongs to the level as it stands.</summary>
    public LevelProof? proof;

    /// <summary>The code the board gave the level last published from this session, with the identity and title it went with.</summary>
    public EditedLevel publishedFor;
    public string publishedCode = "";
    public string publishedLevel = "";
    public string publishedTitle = "";

    /// <summary>A clear the play-test away made, for the editor to take up when it is back.</summary>
    public RunClear? pendingClear;

    /// <summary>Whether the play-test under way started at the level's start, as a run the board can play again does.</summary>
    public bool playTestFromStart;

    /// <summary>A close request came during a play-test with unsaved changes: the editor asks when it is back.</summary>
    public bool closeAsked;

    /// <summary>The level being edited.</summary>
    public EditedLevel edited => new(owner, levelNumber);

    /// <summary>
    /// Where the unsaved level is kept if the program is ended: beside the level's own file, or, for a game's
    /// level that is not ours to write, among the player's levels as <c>game-N.json.recovered</c>.
    /// </summary>
    public string recoveredPath => keepsInPlayerLevels
        ? Path.Combine(playerLevelsFolder, "game-" + Number(levelNumber) + ".json" + RecoveredSuffix)
        : FileOf(edited) + RecoveredSuffix;

    // Everything the editor writes but a designer's game level goes to the data folder, owner-only.
    private bool keepsInPlayerLevels => owner == LevelOwner.Game && !writesGameLevels;

    /// <summary>The level's file: a game's in the project's Assets, the player's in the data folder.</summary>
    public string FileOf(EditedLevel level) => level.owner == LevelOwner.Game
        ? Path.Combine(projectFolder, LevelManager.JsonPath(level.number))
        : Path.Combine(playerLevelsFolder, Number(level.number) + ".json");

    /// <summary>The picture saved with a player's level, beside its file.</summary>
    public string ScreenshotOf(EditedLevel level) => level.owner == LevelOwner.Game
        ? Path.Combine(projectFolder, LevelManager.ScreenshotPath(level.number))
        : Path.Combine(playerLevelsFolder, Number(level.number) + ".png");

    /// <summary>The numbers of the player's levels in <see cref="playerLevelsFolder"/>, in order; none when the folder cannot be read.</summary>
    public List<int> PlayerLevelNumbers()
    {
        var numbers = new List<int>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(playerLevelsFolder, "*.json"))
            {
                if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                {
                    numbers.Add(n);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No folder yet is no level yet.
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>The number a new level of the player's takes: one past the highest kept, so none is ever written over.</summary>
    public int NextPlayerLevel()
    {
        var numbers = PlayerLevelNumbers();
        return numbers.Count == 0 ? 1 : numbers[^1] + 1;
    }

    /// <summary>
    /// Whether <paramref name="folder"/> is a source checkout of the game: the solution and the game's level
    /// folder are there. Only there does the editor write the game's own level files.
    /// </summary>
    public static bool IsSourceCheckout(string folder) =>
        File.Exists(Path.Combine(folder, "Tallwind.slnx")) && Directory.Exists(Path.GetDirectoryName(Path.Combine(folder, LevelManager.JsonPath(1))));

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The session of this engine, or null.</summary>
    public static LevelEditorSession? RegisteredFor(Engine engine) => SceneSingletons.Of<LevelEditorSession>(engine);

    /// <summary>The session of this engine, made for level <paramref name="levelNumber"/> when there is none.</summary>
    public static LevelEditorSession For(Engine engine, int levelNumber)
    {
        if (RegisteredFor(engine) is { } session)
        {
            return session;
        }
        var go = engine.CreateObject("LevelEditorSession");
        go.DontDestroyOnLoad();
        session = go.AddComponent<LevelEditorSession>();
        session.levelNumber = levelNumber;
        return session;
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
        // While the editor's scene is built it answers for itself.
        if (levelText is null)
        {
            return;
        }
        TakeClear();
        if (levelText == savedText)
        {
            return;
        }
        switch (engine.Window.closeRequest)
        {
            case CloseRequest.Asked when !closeAsked:
                engine.Window.KeepOpen();
                closeAsked = true;
                engine.Scenes.LoadScene(SceneNames.LevelEditor);
                break;
            case CloseRequest.Ending:
                KeepRecovered(levelText);
                break;
        }
    }

    /// <summary>
    /// The play-test's clear, once its attempt is completed by the player's own play from the level's start:
    /// kept for the editor, which takes it up as the level's proof when it is back. A play-test from the view
    /// starts part way up, which no run played from the start can be.
    /// </summary>
    private void TakeClear()
    {
        if (pendingClear is null && playTestFromStart && LevelTrialHandler.RegisteredFor(engine) is not null && RunRecorder.RegisteredFor(engine)?.clear is { } clear)
        {
            pendingClear = clear;
        }
    }

    /// <summary>Writes <paramref name="text"/>, the level with its unsaved changes, to <see cref="recoveredPath"/>; the program is about to end.</summary>
    public void KeepRecovered(string text)
    {
        var path = recoveredPath;
        if (LevelManager.WriteFileAtomically(path, Encoding.UTF8.GetBytes(text), ownerOnly: owner == LevelOwner.Mine || keepsInPlayerLevels) is { } problem)
        {
            engine.Log.Error($"The unsaved changes of {edited} could not be kept in {path}: {problem}");
            return;
        }
        engine.Log.Info($"The editor was ended with unsaved changes: {edited} as it stood is kept in {path}.");
    }
}
