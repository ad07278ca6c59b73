namespace Tarnix;

/// <summary>
/// The long-lived hub through which every screen reaches the services. The first hub of a run keeps its
/// place for good; a hub that a later scene carries removes itself as it is created.
/// </summary>
public sealed class ServicesManager : Component
{
    public SoundManager? soundManager;
    public ShareManager? shareManager;
    public AdManager? adManager;
    public CharacterContainer? characterContainer;
    public LeaderboardManager? leaderboardManager;

    /// <summary>The registered hub; null until the first hub is created.</summary>
    public static ServicesManager Instance => SceneSingletons.Current<ServicesManager>()!;

    public SoundManager SoundManager => soundManager!;
    public ShareManager ShareManager => shareManager!;
    public AdManager AdManager => adManager!;
    public CharacterContainer CharacterContainer => characterContainer!;
    public LeaderboardManager LeaderboardManager => leaderboardManager!;

    /// <summary>The hub registered for this engine, or null; a hub of an engine that has gone away does not count.</summary>
    public static ServicesManager? RegisteredFor(Engine engine) => SceneSingletons.Of<ServicesManager>(engine);

    protected override void Awake()
    {
        if (RegisteredFor(engine) is { } registered && registered != this)
        {
            engine.Destroy(gameObject);
            return;
        }
        engine.Registry.Set(this);
        gameObject.DontDestroyOnLoad();
    }
}
