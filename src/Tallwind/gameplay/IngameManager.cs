using System.Collections;
using Tarnix;

/// <summary>
/// Runs one level attempt in the in-game scene: picks and builds the level, places the finish line, holds
/// the attempt's state and counters, announces every change of state through <see cref="GameStateChanged"/>,
/// drives the background music and saves the progress when the level is completed.
/// </summary>
public sealed class IngameManager : Component, IRewardedAttempt
{
    private const float MusicDelay = 0.5f;
    /// <summary>How far above the highest placed object the finish line stands.</summary>
    public const float FinishLineAbove = 15.0f;

    /// <summary>The registered manager of the running in-game scene; null outside it.</summary>
    public static IngameManager Instance => SceneSingletons.Current<IngameManager>()!;

    /// <summary>
    /// Raised with the new state whenever it changes; with no handler it does nothing. Handlers belong to the world
    /// that adds them, and hear only that world's attempts.
    /// </summary>
    public static event Action<IngameState> GameStateChanged
    {
        add => GameStateBroadcast.Current().handlers += value;
        remove => GameStateBroadcast.Current().handlers -= value;
    }

    public GameObject? Tutorial;

    /// <summary>What builds this attempt's level; the scene's builder sets it.</summary>
    public ILevelCourse? course;

    /// <summary>When non-zero, the level to play instead of the saved one; completing it then writes nothing.</summary>
    public int testingLevel;

    public float reviveWaitTime = 5f;
    public FinishLineController? finishLineController;
    public List<CollectableItemController> listCollectableItemControl = new();
    public float highestYPos;
    public int totalCollectableItem;
    public int collectedItem;

    /// <summary>The items of <see cref="collectedItem"/> a watched replay took: they paid no diamond.</summary>
    public int replayCollectedItem;
    public int numberOfLifes;
    public int collectSoundIndex;

    /// <summary>The power-up in force during this attempt.</summary>
    public readonly PowerUpState powerUps = new();

    private IngameState ingameState = IngameState.Ingame_GameOver;

    // Set when the level of this attempt was refused: there is no attempt to play, lose or complete,
    // so the transitions do nothing and nothing is saved.
    private bool refused;
    private readonly WaitForSeconds waitMusic = new(MusicDelay);
    private readonly WaitForSeconds waitNone = new(0f);

    public IngameState IngameState
    {
        get => ingameState;
        private set
        {
            if (ingameState == value)
            {
                return;
            }
            ingameState = value;
            engine.Registry.Get<GameStateBroadcast>()?.handlers?.Invoke(value);
        }
    }

    public float ReviveWaitTime => reviveWaitTime;
    public int CurrentLevel { get; set; }
    public bool IsRevived { get; set; }

    /// <summary>
    /// Whether a packaged replay plays this attempt (<see cref="AttemptReplay.Watching"/>), played its first part
    /// before the player took over (<see cref="AttemptReplay.TakenOver"/>), or never did.
    /// </summary>
    public AttemptReplay replay { get; private set; }

    public bool IsWatchingReplay => replay == AttemptReplay.Watching;

    /// <summary>
    /// Whether this attempt is practice (<see cref="PracticeHandler"/>): hits go back to the last checkpoint, and it
    /// pays, offers, counts and writes nothing.
    /// </summary>
    public bool IsPractice { get; private set; }

    /// <summary>
    /// An assist was on when this attempt started (<see cref="AssistSettings.AnyOn"/>): a slower clock, which
    /// nothing in a run shows, or extra lives, which change what the run does. Its end says so, and it never
    /// stands as a record.
    /// </summary>
    public bool assisted { get; private set; }

    /// <summary>A practice attempt brought back to a checkpoint leaves the music playing as it was.</summary>
    public bool keepsMusic { get; set; }

    /// <summary>The items of <see cref="collectedItem"/> that paid a diamond: all of them, but for those a watched replay took; none in practice.</summary>
    public int earnedItem => IsPractice ? 0 : Math.Max(0, collectedItem - replayCollectedItem);

    /// <summary>Only the player's own play, from the level's first frame, with no assist and not practice, may stand as a record of the level.</summary>
    public bool IsPlayersOwnPlay => replay == AttemptReplay.None && !assisted && !IsPractice;

    /// <summary>The reason the level of this attempt could not be built, or null once it was built.</summary>
    public string? levelProblem { get; private set; }

    protected override void Awake()
    {
        if (SceneSingletons.Of<IngameManager>(engine) is { } earlier && earlier != this)
        {
            engine.Destroy(earlier.gameObject);
        }
        engine.Registry.Set(this);
        engine.Registry.Set<IRewardedAttempt>(this);
        powerUps.changeFrame = () => engine.nextUpdatesFrame;
    }

    protected override void OnDestroy()
    {
        engine.Registry.Clear(this);
        engine.Registry.Clear<IRewardedAttempt>(this);
        // A slower game is a slower attempt: the screens after it keep the normal pace.
        Time.targetFrameRate = AssistSettings.FullFrameRate;
    }

    // Runs after the player's own start-up step (the scene adds the player first), so the Ingame_Playing
    // announced at the end is the one that makes the player alive.
    protected override void Start()
    {
        var assists = new AssistSettings(Store);
        assisted = assists.AnyOn;
        // The window paces frames by this rate and every frame still steps 1/60 s, so a slower game is the same run.
        Time.targetFrameRate = assists.FrameRate;
        Views?.OnLoadingSceneDone(engine.Scenes.activeSceneName);
        IsRevived = false;
        totalCollectableItem = 0;

        var profile = new PlayerProfile(Store);
        profile.KeepSavedLevel();
        Tutorial?.SetActive(profile.SavedLevel == PlayerProfile.FirstLevel && !IsWatchingReplay);
        CurrentLevel = testingLevel != 0 ? testingLevel : profile.SavedLevel;

        var result = course?.Build(this, CurrentLevel) ?? LevelBuildResult.Refused("The scene has nothing to build its level with.");
        if (!result.built)
        {
            RefuseLevel(result);
            return;
        }
        levelProblem = null;
        if (assists.ExtraLives)
        {
            numberOfLifes += AssistSettings.ExtraLifeCount;
        }
        finishLineController?.OnSetup(new Vec2(0f, highestYPos + FinishLineAbove));
        PlayingGame();
        BackGroundViewHandler.RegisteredFor(engine)?.PointCanvasAt(Camera.Main(engine));
    }

    /// <summary>Enters play: at start-up, and again after a continue.</summary>
    public void PlayingGame()
    {
        if (refused)
        {
            return;
        }
        IngameState = IngameState.Ingame_Playing;
        if (IsRevived)
        {
            StartCoroutine(CRResumeBGMusic(MusicDelay));
            ReactiveAllCollectableItems();
        }
        else
        {
            StartCoroutine(CRPlayBGMusic(MusicDelay));
            Views?.UpdateColectableItemCount(collectedItem, totalCollectableItem);
        }
        if (SceneSingletons.Player(engine) is { } player)
        {
            player.numberOfLifes = numberOfLifes;
        }
        // Practice counts no lives: its mark stands where they would.
        Views?.CreateLifeItems(IsPractice ? 0 : numberOfLifes);
        Views?.ShowPractice(IsPractice);
    }

    public void Revive()
    {
        if (refused)
        {
            return;
        }
        IngameState = IngameState.Ingame_Revive;
        StartCoroutine(CRPauseBGMusic(MusicDelay));
    }

    public void GameOver()
    {
        if (refused)
        {
            return;
        }
        IngameState = IngameState.Ingame_GameOver;
        StartCoroutine(CRStopBGMusic(0f));
    }

    public void CompletedLevel()
    {
        if (refused)
        {
            return;
        }
        IngameState = IngameState.Ingame_CompletedLevel;
        StartCoroutine(CRStopBGMusic(0f));
        if (Sound is { } sound)
        {
            sound.PlayOneSound(sound.completedLevel);
        }
        if (IsWatchingReplay || IsPractice)
        {
            // The replay's or practice's finish is no level completed: nothing is saved and no doubling is offered.
            Views?.HideRewardedVideoButton();
            return;
        }
        if (testingLevel == 0)
        {
            var profile = new PlayerProfile(Store);
            profile.SavedLevel++;
            profile.UnlockLevel(profile.SavedLevel);
            if (profile.HighestLevel < profile.SavedLevel)
            {
                profile.HighestLevel++;
            }
            // A player who has completed a level, whichever, knows what the first-time hint teaches.
            profile.DismissTutorial();
        }
        // A completed level is the progress most worth keeping if the store is later found damaged.
        Store.Checkpoint();
        Views?.showRewardedVideoButton();
    }

    /// <summary>
    /// Makes this attempt, not yet started, the watching of level <paramref name="level"/>'s replay: it plays that
    /// level, and as long as the replay plays it pays, offers and writes nothing.
    /// </summary>
    public void WatchReplay(int level)
    {
        testingLevel = level;
        replay = AttemptReplay.Watching;
    }

    /// <summary>
    /// Makes this attempt, not yet started, practice of level <paramref name="level"/>: it plays that level apart
    /// from the player's progress.
    /// </summary>
    public void Practise(int level)
    {
        testingLevel = level;
        IsPractice = true;
    }

    /// <summary>
    /// The player's own tap during a watched replay, while the attempt runs: from this frame on the attempt is a
    /// normal one at this level, as if chosen in the level selection (its items pay, its end counts), though it
    /// never stands as a record.
    /// </summary>
    public void TakeOverReplay()
    {
        if (replay != AttemptReplay.Watching || ingameState != IngameState.Ingame_Playing || refused)
        {
            return;
        }
        replay = AttemptReplay.TakenOver;
        testingLevel = 0;
        Views?.ShowReplayLabel(false);
        var profile = new PlayerProfile(Store);
        profile.ChooseLevel(CurrentLevel);
        Views?.updateLevelText(profile.SavedLevel);
    }

    /// <summary>Continues after a watched revive video: full lives, every item back, the music resumes.</summary>
    public void SetContinueGame()
    {
        if (refused)
        {
            return;
        }
        IsRevived = true;
        PlayingGame();
    }

    /// <summary>
    /// The last life is gone: the revive offer when this attempt was not revived yet, is not a watched replay
    /// and a rewarded video is ready, otherwise the end of the attempt.
    /// </summary>
    public void HandlePlayerOutOfLives()
    {
        if (!IsRevived && !IsWatchingReplay && SceneSingletons.Services(engine)?.adManager is { } ads && ads.IsRewardedVideoAdReady())
        {
            Revive();
            return;
        }
        GameOver();
    }

    public void PlayBackgroundMusic(float delay) => StartCoroutine(CRPlayBGMusic(delay));

    public void StopBackgroundMusic(float delay) => StartCoroutine(CRStopBGMusic(delay));

    public void PauseBackgroundMusic(float delay) => StartCoroutine(CRPauseBGMusic(delay));

    public void ResumeBackgroundMusic(float delay) => StartCoroutine(CRResumeBGMusic(delay));

    /// <summary>Every item comes back and the collected count starts again at 0.</summary>
    public void ReactiveAllCollectableItems()
    {
        collectedItem = 0;
        replayCollectedItem = 0;
        Views?.UpdateColectableItemCount(collectedItem, totalCollectableItem);
        for (var i = 0; i < listCollectableItemControl.Count; i++)
        {
            var item = listCollectableItemControl[i].gameObject;
            if (!item.activeSelf)
            {
                item.SetActive(true);
            }
        }
    }

    /// <summary>One item taken: count it, add a diamond (unless a replay took it) and play the next collect note.</summary>
    public void UpdateCollectedItem()
    {
        collectedItem += 1;
        Views?.UpdateColectableItemCount(collectedItem, totalCollectableItem);
        if (IsWatchingReplay)
        {
            replayCollectedItem += 1;
        }
        else if (IsPractice)
        {
            PracticeHandler.Driving(engine, this)?.SetCheckpoint();
        }
        else
        {
            Views?.AddDiamonds(1);
        }
        var collects = Sound?.collects;
        if (collects is null || collects.Length == 0)
        {
            collectSoundIndex = 0;
            return;
        }
        if ((uint)collectSoundIndex >= (uint)collects.Length)
        {
            collectSoundIndex = 0;
        }
        Sound!.PlayOneSound(collects[collectSoundIndex]);
        collectSoundIndex += 1;
        if (collectSoundIndex == collects.Length)
        {
            collectSoundIndex = 0;
        }
    }

    public bool IsCollectAllItems() => totalCollectableItem == collectedItem;

    public void ResetCollectSoundIndex() => collectSoundIndex = 0;

    private SoundManager? Sound => SceneSingletons.Sound(engine);

    private IAttemptViews? Views => SceneSingletons.AttemptViews(engine);

    // The attempt cannot start: the panel names the level and the reason, nothing is written, and the
    // state stays where it was constructed, so no listener hears of a level that does not exist.
    private void RefuseLevel(LevelBuildResult result)
    {
        refused = true;
        string title;
        if (result.pastLastLevel)
        {
            title = "ALL LEVELS COMPLETED";
            levelProblem = "";
            engine.Log.Info($"Level {CurrentLevel} is past the last packaged level.");
        }
        else
        {
            // A level from outside the game is known by its file, not by the number it stands in for.
            var name = course?.OutsideName(engine) ?? $"Level {CurrentLevel}";
            title = $"{name} could not be loaded";
            levelProblem = result.reason;
            engine.Log.Error($"{title}: {result.reason}");
        }
        Views?.ShowLevelProblem(title, levelProblem);
    }

    private WaitForSeconds WaitFor(float delay) =>
        delay == MusicDelay ? waitMusic : delay == 0f ? waitNone : new WaitForSeconds(delay);

    private IEnumerator CRPlayBGMusic(float delay)
    {
        yield return WaitFor(delay);
        if (Sound is { } sound && !keepsMusic)
        {
            sound.PlayMusic(sound.background, 0.5f);
        }
    }

    private IEnumerator CRStopBGMusic(float delay)
    {
        yield return WaitFor(delay);
        Sound?.StopMusic(0.5f);
    }

    private IEnumerator CRPauseBGMusic(float delay)
    {
        yield return WaitFor(delay);
        Sound?.PauseMusic();
    }

    private IEnumerator CRResumeBGMusic(float delay)
    {
        yield return WaitFor(delay);
        Sound?.ResumeMusic();
    }
}
