using System.Globalization;

/// <summary>
/// The level-selection screen, not a test whatever the name: one button per entry of <see cref="LevelList"/>; a tap on an unlocked level makes
/// it the current one and opens play, a tap on a locked one shakes its tile and says which level opens it. The
/// tile of the current level is marked.
/// </summary>
public sealed class LEVEL_M_TEST : Component
{
    public const string LevelButtonTag = "LevelButton";

    public Text? currentlevelTxt;
    public Template? LEVELButton;
    public GameObject? Spacer;
    public List<Level> LevelList = new(PlayerStoreKey.MAX_LEVELS);

    /// <summary>Where each level's button goes (its group's grid), by level index; <see cref="Spacer"/> when absent.</summary>
    public List<GameObject> TileParents = new();

    /// <summary>The scrolling list the buttons are in; it is scrolled to the current level when the screen opens.</summary>
    public ScrollRect? LevelScroll;

    /// <summary>Says which level opens a locked one when its tile is tapped; its panel is shown for a moment.</summary>
    public Text? lockedNoticeTxt;

    /// <summary>How long the locked level's notice stays, in seconds.</summary>
    public const float LockedNoticeTime = 1.6f;

    /// <summary>The choice a tile's race button opens: a race beside a ghost, or watching the record.</summary>
    public RacePanelController? racePanel;

    private float noticeHiddenAt;

    private readonly List<GameObject> buttons = new();
    private bool scrolledToCurrent;

    /// <summary>One level button's entry, in level order; the scene gives the start values.</summary>
    public sealed class Level
    {
        public string LevelText = "";

        /// <summary>1 = unlocked; the store can raise it to 1, never lower it.</summary>
        public int Unlock;

        public bool isInteractible;

        /// <summary>Kept for the scene's own use; the screen binds taps itself.</summary>
        public UiEvent OnClick = new();
    }

    // Reported under the name that hides every long-lived view while the selection is up; as soon as the
    // screen exists, so the home view never draws over it for a frame.
    protected override void Awake() => ViewManager.RegisteredFor(engine)?.OnLoadingSceneDone(SceneNames.LevelSelection);

    protected override void Start()
    {
        var profile = new PlayerProfile(Store);
        profile.UnlockLevel(PlayerProfile.FirstLevel);
        if (currentlevelTxt is not null)
        {
            currentlevelTxt.text = "LEVEL: " + profile.HighestLevel + "/" + engine.Resources.Count("Levels");
        }
        FillList();
    }

    /// <summary>Builds the buttons afresh from the list and the store; the entries are raised in memory only.</summary>
    public void FillList()
    {
        if (LEVELButton is null)
        {
            return;
        }
        var profile = new PlayerProfile(Store);
        var current = profile.SavedLevel;
        for (var i = 0; i < LevelList.Count; i++)
        {
            var entry = LevelList[i];
            var copy = LEVELButton.Create(engine);
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var levelButton = copy.GetComponent<level_button_new>();
            if (levelButton?.LevelText is { } label)
            {
                label.text = number;
            }
            if (profile.IsLevelUnlocked(i + 1))
            {
                entry.Unlock = 1;
                entry.isInteractible = true;
            }
            if (levelButton is not null)
            {
                levelButton.unlocked = entry.Unlock;
                levelButton.isCurrent = i + 1 == current;
                ShowTimes(levelButton, i + 1);
            }
            if (copy.GetComponent<Button>() is { } button)
            {
                // A locked tile takes its tap too, to say why it does not open; it keeps the locked look.
                if (!entry.isInteractible)
                {
                    button.normalColor = button.disabledColor;
                    button.pressedColor = button.disabledColor;
                }
                var level = i + 1;
                button.onClick.AddListener(() => TapLevel(entry, level));
            }
            if (levelButton?.watchButton is { } watch && Completed(i + 1) && engine.Resources.LoadText("Replays/" + number) is not null)
            {
                var level = i + 1;
                watch.gameObject.SetActive(true);
                watch.onClick.AddListener(() => WatchReplay(level));
            }
            if (levelButton?.practiceButton is { } practice && entry.isInteractible)
            {
                var level = i + 1;
                practice.gameObject.SetActive(true);
                practice.onClick.AddListener(() => Practise(level));
            }
            // Once the first-time hint is gone, which points where the race button stands on the first tile.
            if (levelButton?.raceButton is { } race && entry.isInteractible && racePanel is not null && profile.TutorialDismissed)
            {
                var level = i + 1;
                race.gameObject.SetActive(true);
                race.onClick.AddListener(() => OpenRace(level));
            }
            if ((i < TileParents.Count ? TileParents[i] : Spacer) is { } parent)
            {
                copy.transform.SetParent(parent.transform);
            }
            buttons.Add(copy);
        }
    }

    protected override void Update()
    {
        if (lockedNoticeTxt is not null && Time.unscaledTime >= noticeHiddenAt && lockedNoticeTxt.transform.parent!.gameObject.activeSelf)
        {
            lockedNoticeTxt.transform.parent.gameObject.SetActive(false);
        }
    }

    // The layout is placed before the first after-frame step, so the current level's tile has its place by then.
    protected override void LateUpdate()
    {
        if (scrolledToCurrent)
        {
            return;
        }
        scrolledToCurrent = true;
        var current = Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 1);
        if (LevelScroll?.content is { } content && current >= 1 && current <= buttons.Count)
        {
            var c = content.GetCanvasRect();
            var v = RectTransform.Of(LevelScroll.gameObject).GetCanvasRect();
            var t = RectTransform.Of(buttons[current - 1]).GetCanvasRect();
            var range = c.height - v.height;
            if (range > 0f)
            {
                // Shifting the content by the distance between the tile's centre and the view's centre centres the tile.
                var shift = (v.yMin + v.height * 0.5f) - (t.yMin + t.height * 0.5f);
                LevelScroll.verticalNormalizedPosition = (v.yMin - (c.yMin + shift)) / range;
            }
        }
    }

    /// <summary>A level counts as completed once the one after it is open.</summary>
    public bool Completed(int level) =>
        Store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK + (level + 1).ToString(CultureInfo.InvariantCulture), 0) == 1;

    /// <summary>Plays the level with its packaged replay driving the taps, for a player who wants to see a way through.</summary>
    public void WatchReplay(int level)
    {
        if (ReplayWatchHandler.Replay(engine, level) is not { } taps || level < 1 || level > LevelList.Count)
        {
            return;
        }
        Watch(level, taps, 0f);
    }

    private void Watch(int level, List<(int frame, float x)> taps, float sizeReduction)
    {
        var game = engine;
        var watch = ReplayWatchHandler.Start(game, taps, sizeReduction);
        // Watching chooses nothing: the saved level stays the player's own until the player takes over.
        game.Scenes.LoadScene(SceneNames.Ingame);
        if (SceneSingletons.Ingame(game) is { } ingame)
        {
            ingame.WatchReplay(level);
            watch.driven = ingame;
        }
    }

    /// <summary>The tile's times: the player's best and the board's, as the store knows them.</summary>
    private void ShowTimes(level_button_new tile, int level)
    {
        var identity = LevelBests.IdentityOf(engine, level);
        var (best, top) = identity is null ? ("", "") : RunTimeTexts.Tile(LevelBests.BestFrames(Store, identity), LevelBests.BoardBest(Store, identity));
        tile.ShowTimes(best, top);
    }

    /// <summary>Opens the choice of a race or the record for the level.</summary>
    public void OpenRace(int level)
    {
        if (racePanel is null || level < 1 || level > LevelList.Count)
        {
            return;
        }
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        racePanel.Open(level);
    }

    /// <summary>Plays the level as the player's own attempt, beside a ghost playing <paramref name="ghost"/>.</summary>
    public void Race(int level, Run ghost, string holder)
    {
        if (level < 1 || level > LevelList.Count)
        {
            return;
        }
        RaceStart.Begin(engine, level, ghost, holder);
        LoadLevel(LevelList[level - 1]);
    }

    /// <summary>Plays the record's run as a watched replay does: it pays, offers and advances nothing.</summary>
    public void WatchRecord(int level, Run run)
    {
        if (level < 1 || level > LevelList.Count)
        {
            return;
        }
        var taps = new List<(int frame, float x)>(run.inputs.Count);
        foreach (var input in run.inputs)
        {
            if (input.kind == RunInputKind.Tap)
            {
                taps.Add((input.frame, input.x));
            }
        }
        Watch(level, taps, run.setup.playerSize);
    }

    /// <summary>An unlocked level opens; a locked one shakes its tile and says which level to finish first.</summary>
    public void TapLevel(Level entry, int level)
    {
        if (entry.isInteractible)
        {
            LoadLevel(entry);
            return;
        }
        ViewManager.RegisteredFor(engine)?.PlayClickButtonSound();
        if (level >= 1 && level <= buttons.Count)
        {
            buttons[level - 1].GetComponent<level_button_new>()?.Shake();
        }
        if (lockedNoticeTxt is not null)
        {
            lockedNoticeTxt.text = "FINISH LEVEL " + (level - 1).ToString(CultureInfo.InvariantCulture) + " FIRST";
            lockedNoticeTxt.transform.parent!.gameObject.SetActive(true);
            noticeHiddenAt = Time.unscaledTime + LockedNoticeTime;
        }
    }

    /// <summary>Practises the level: play with checkpoints that chooses, pays and changes nothing.</summary>
    public void Practise(int level)
    {
        if (level < 1 || level > LevelList.Count)
        {
            return;
        }
        var game = engine;
        ViewManager.RegisteredFor(game)?.PlayClickButtonSound();
        PracticeStart.Begin(game, level);
        game.Scenes.LoadScene(SceneNames.Ingame);
    }

    /// <summary>Makes the entry's level the current one and opens play at once.</summary>
    public void LoadLevel(Level entry)
    {
        var index = LevelList.IndexOf(entry);
        if (index < 0)
        {
            return;
        }
        var n = index + 1;
        var game = engine;
        var profile = new PlayerProfile(game.Store);
        profile.ChooseLevel(n);
        // This screen is gone once the load returns; only the engine is used after it.
        game.Scenes.LoadScene(SceneNames.Ingame);
        ViewManager.RegisteredFor(game)?.updateLevelText(profile.SavedLevel);
    }

    public void BackButtonClicked()
    {
        if (ViewManager.RegisteredFor(engine) is { } views)
        {
            views.PlayClickButtonSound();
            views.LoadSceneDirectly(SceneNames.Home, 0.25f);
        }
    }

    /// <summary>Writes every level button's unlocked value under "Level" and its label.</summary>
    public void SAVE()
    {
        var buttons = new List<level_button_new>();
        engine.FindAll(buttons);
        var profile = new PlayerProfile(Store);
        foreach (var b in buttons)
        {
            if (b.gameObject.CompareTag(LevelButtonTag) && b.LevelText is { } label)
            {
                profile.SetLegacyLevelFlag(label.text, b.unlocked);
            }
        }
    }

    /// <summary>Forgets everything the player has: progress, diamonds, characters, settings.</summary>
    public void Delete() => Store.DeleteAll();
}
