using System.Globalization;
using Tarnix;

/// <summary>
/// Every scene of the game by name, and how a run begins. The long-lived services hub and view manager
/// are built by whichever scene comes first and then kept across loads.
/// </summary>
public static class GameScenes
{
    /// <summary>The first scene of a run; no code looks for it by name.</summary>
    public const string Splash = "Splash";

    /// <summary>Registers the scenes in their build order.</summary>
    public static void Register(Engine engine)
    {
        Add(engine, Splash, BuildSplash);
        Add(engine, SceneNames.Home, BuildHome);
        Add(engine, SceneNames.LevelManager, BuildLevelManager);
        Add(engine, SceneNames.Ingame, BuildIngame);
        Add(engine, SceneNames.Loading, BuildLoading);
        Add(engine, SceneNames.Character, BuildCharacter);
        Add(engine, SceneNames.LevelEditor, static e => LevelEditorContent.Build(e));
    }

    /// <summary>Opens <paramref name="scene"/> as the first scene of a run.</summary>
    public static void Start(Engine engine, string scene) => engine.Scenes.LoadScene(scene);

    /// <summary>
    /// Opens play straight on level <paramref name="level"/>, a packaged level. A level at or past the saved
    /// one is chosen as level selection would choose it; an earlier one is replayed without touching the
    /// progress, so opening an old level never takes the player back.
    /// </summary>
    public static void StartAtLevel(Engine engine, int level)
    {
        var profile = new PlayerProfile(engine.Store);
        var replay = level < profile.SavedLevel;
        if (!replay)
        {
            profile.UnlockLevel(level);
            profile.SavedLevel = level;
            if (profile.HighestLevel < level)
            {
                profile.HighestLevel = level;
            }
        }
        Start(engine, SceneNames.Ingame);
        if (replay && SceneSingletons.Of<IngameManager>(engine) is { } ingame)
        {
            ingame.testingLevel = level;
        }
    }

    // A level played apart from the player's progress lasts until another scene than its attempt's own is built.
    private static void Add(Engine engine, string name, Action<Engine> build) =>
        engine.Scenes.Register(name, e =>
        {
            LevelTrialHandler.OnSceneBuilding(e, name);
            AssistSettings.ApplyDrawing(e);
            PracticeHandler.OnSceneBuilding(e, name);
            RaceStart.OnSceneBuilding(e, name);
            build(e);
        });

    private static void BuildSplash(Engine engine) => SplashContent.Build(engine);

    private static void BuildIngame(Engine engine)
    {
        ScreensContent.BuildPersistent(engine);
        EffectsContent.BuildEffectManager(engine);
        var blast = EffectsContent.BuildBlastParticles(engine);
        var gameplay = GameplayContent.Build(engine, blastParticles: blast);
        IngameContent.BuildTutorialTexts(engine, gameplay.tutorial);
        EffectsContent.BuildHitFeedback(engine, gameplay.camera);
        IngameContent.GuardTutorial(engine, gameplay.tutorial);
        LevelTrialHandler.OnIngameBuilt(engine, gameplay.ingameManager);
        PracticeHandler.OnIngameBuilt(engine, gameplay.ingameManager);
        // After the play state machine: both read the level it chose at its start.
        engine.CreateObject("AttemptTimes").AddComponent<AttemptTimesHandler>();
        GhostRaceController.OnIngameBuilt(engine);
        // Last, so its step after the frame's others sees the jump the player made in it.
        gameplay.ingameManager.gameObject.AddComponent<RunRecorder>();
    }

    private static void BuildLoading(Engine engine)
    {
        ScreensContent.BuildPersistent(engine);
        LoadingContent.BuildLoadingScene(engine);
    }

    private static void BuildCharacter(Engine engine)
    {
        ScreensContent.BuildPersistent(engine);
        CharacterContent.BuildScene(engine);
    }

    private static void BuildHome(Engine engine)
    {
        ScreensContent.BuildPersistent(engine);
        HomeContent.BuildHomeScene(engine);
    }

    private static void BuildLevelManager(Engine engine)
    {
        ScreensContent.BuildPersistent(engine);
        LevelSelectionContent.Build(engine);
    }
}
