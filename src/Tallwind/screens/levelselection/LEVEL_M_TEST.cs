using System.Globalization;

/// <summary>
/// The level-selection screen: one button per entry of <see cref="LevelList"/>, tappable when its level is
/// unlocked; a tap makes that level the current one and opens play.
/// </summary>
public sealed class LEVEL_M_TEST : Component
{
    public const string LevelButtonTag = "LevelButton";

    public Text? currentlevelTxt;
    public Template? LEVELButton;
    public GameObject? Spacer;
    public List<Level> LevelList = new(PlayerStoreKey.MAX_LEVELS);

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
            }
            if (copy.GetComponent<Button>() is { } button)
            {
                button.interactable = entry.isInteractible;
                button.onClick.AddListener(() => LoadLevel(entry));
            }
            if (Spacer is not null)
            {
                copy.transform.SetParent(Spacer.transform);
            }
        }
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
        profile.UnlockLevel(n);
        profile.SavedLevel = n;
        if (profile.HighestLevel < profile.SavedLevel)
        {
            profile.HighestLevel = n;
        }
        profile.ChosenLevel = n;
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
