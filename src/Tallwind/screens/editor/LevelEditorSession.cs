using System.Text;

/// <summary>
/// What the level editor keeps while its scene is away for a play-test: the level it edits, the level as it
/// stands, the text last saved, the history and where the view was. It survives scene loads; the editor's
/// scene takes it up again when it is built. While the level waits here, a close request with unsaved
/// changes goes back to the editor to ask first, and an ending keeps the changes beside the level's file.
/// </summary>
public sealed class LevelEditorSession : Component
{
    /// <summary>Added to the level file's name for the unsaved level kept when the program is ended under the editor.</summary>
    public const string RecoveredSuffix = ".recovered";

    public static LevelEditorSession Instance => SceneSingletons.Current<LevelEditorSession>()!;

    public int levelNumber = 1;

    /// <summary>The folder the level files are read from and written to; empty for the working directory.</summary>
    public string projectFolder = "";

    /// <summary>The level as it stood when the editor's scene last went away; null before that.</summary>
    public string? levelText;

    /// <summary>The level's text as last loaded or saved, to tell unsaved changes.</summary>
    public string savedText = "";

    public EditHistory history = new();
    public float viewY;
    public float viewSize;
    public bool snapToGrid = true;
    public bool showHitboxes;

    /// <summary>A close request came during a play-test with unsaved changes: the editor asks when it is back.</summary>
    public bool closeAsked;

    /// <summary>Where the unsaved level is kept if the program is ended: beside the level's own file.</summary>
    public string recoveredPath => Path.Combine(projectFolder, LevelManager.JsonPath(levelNumber)) + RecoveredSuffix;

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
        if (levelText is null || levelText == savedText)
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

    /// <summary>Writes <paramref name="text"/>, the level with its unsaved changes, to <see cref="recoveredPath"/>; the program is about to end.</summary>
    public void KeepRecovered(string text)
    {
        var path = recoveredPath;
        if (LevelManager.WriteFileAtomically(path, Encoding.UTF8.GetBytes(text)) is { } problem)
        {
            engine.Log.Error($"The unsaved changes of level {levelNumber} could not be kept in {path}: {problem}");
            return;
        }
        engine.Log.Info($"The editor was ended with unsaved changes: level {levelNumber} as it stood is kept in {path}.");
    }
}
