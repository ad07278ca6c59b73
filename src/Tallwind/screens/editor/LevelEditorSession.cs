/// <summary>
/// What the level editor keeps while its scene is away for a play-test: the level it edits, the level as it
/// stands, the text last saved, the history and where the view was. It survives scene loads; the editor's
/// scene takes it up again when it is built.
/// </summary>
public sealed class LevelEditorSession : Component
{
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
}
