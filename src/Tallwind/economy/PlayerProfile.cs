using System.Globalization;
using Tarnix;

/// <summary>
/// What the game keeps of the player, typed, over the store: each key once, with the value a read gets
/// while the key is absent. Nothing is cached: every read sees the store as it is now, every write goes
/// to it at once.
/// </summary>
public readonly struct PlayerProfile
{
    /// <summary>The level a fresh store plays, and the highest level it has reached.</summary>
    public const int FirstLevel = 1;

    /// <summary>A fresh player owns this many of each power-up.</summary>
    public const int StartingPowerUps = 5;

    private const int RatedGame = 4;
    private const int TutorialDone = 2;
    private const string ChosenLevelKey = "UnlockedLevels";
    private const string LegacyLevelPrefix = "Level";

    private readonly IKeyValueStore store;

    public PlayerProfile(IKeyValueStore store) => this.store = store;

    /// <summary>The level the in-game scene plays next.</summary>
    public int SavedLevel
    {
        get => store.GetInt(PlayerStoreKey.SAVED_LEVEL_PPK, FirstLevel);
        set => store.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, value);
    }

    /// <summary>Stores the first level as the saved level unless one is stored.</summary>
    public void KeepSavedLevel()
    {
        if (!store.HasKey(PlayerStoreKey.SAVED_LEVEL_PPK))
        {
            SavedLevel = FirstLevel;
        }
    }

    public bool IsLevelUnlocked(int level) => store.GetInt(UnlockKey(level)) == 1;

    public void UnlockLevel(int level) => store.SetInt(UnlockKey(level), 1);

    /// <summary>The highest level reached, shown as the player's level.</summary>
    public int HighestLevel
    {
        get => store.GetInt(PlayerStoreKey.MAX_VAL, FirstLevel);
        set => store.SetInt(PlayerStoreKey.MAX_VAL, value);
    }

    /// <summary>The level last chosen in level selection; written, never read.</summary>
    public int ChosenLevel
    {
        set => store.SetInt(ChosenLevelKey, value);
    }

    /// <summary>
    /// Makes <paramref name="level"/> the one to play, as the level selection does: it is unlocked, becomes the
    /// saved level (a lower one is replayed from there), raises the highest level reached when it is above it,
    /// and is noted as the level chosen last.
    /// </summary>
    public void ChooseLevel(int level)
    {
        UnlockLevel(level);
        SavedLevel = level;
        if (HighestLevel < SavedLevel)
        {
            HighestLevel = level;
        }
        ChosenLevel = level;
    }

    /// <summary>The unlock flag of the older level lists, under "Level" and the number; written, never read.</summary>
    public void SetLegacyLevelFlag(string level, int value) => store.SetInt(LegacyLevelPrefix + level, value);

    /// <summary>The highest level opened by the goals of the scene-per-level flow.</summary>
    public int LevelReached
    {
        get => store.GetInt(PlayerStoreKey.LEVEL_REACHED, FirstLevel);
        set => store.SetInt(PlayerStoreKey.LEVEL_REACHED, value);
    }

    public int Diamonds
    {
        get => store.GetInt(PlayerStoreKey.PLAYER_DIAMONDS);
        set => store.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, value);
    }

    /// <summary>The stock of one power-up kind; <see cref="PowerUpType.NONE"/> has none.</summary>
    public int PowerUps(PowerUpType kind) => StockKey(kind) is { } key ? store.GetInt(key, StartingPowerUps) : 0;

    public void SetPowerUps(PowerUpType kind, int count)
    {
        if (StockKey(kind) is { } key)
        {
            store.SetInt(key, count);
        }
    }

    public void AddPowerUps(PowerUpType kind, int amount) => SetPowerUps(kind, PowerUps(kind) + amount);

    /// <summary>The size reduction, in percent of the player's scale, of the character bought last.</summary>
    public float SizeReduction
    {
        get => store.GetFloat(PlayerStoreKey.PLAYER_SIZE);
        set => store.SetFloat(PlayerStoreKey.PLAYER_SIZE, value);
    }

    /// <summary>1 when the character with this sequence number is owned, 0 when not.</summary>
    public int CharacterOwned(int sequenceNumber) => store.GetInt(OwnershipKey(sequenceNumber));

    /// <summary>Marks the character owned and makes it durable at once.</summary>
    public void OwnCharacter(int sequenceNumber)
    {
        store.SetInt(OwnershipKey(sequenceNumber), 1);
        store.Save();
    }

    public int SelectedCharacter => store.GetInt(PlayerStoreKey.SELECTED_CHARACTER_PPK);

    /// <summary>Selects the character and makes the choice durable at once.</summary>
    public void SelectCharacter(int sequenceNumber)
    {
        store.SetInt(PlayerStoreKey.SELECTED_CHARACTER_PPK, sequenceNumber);
        store.Save();
    }

    public bool SoundOn
    {
        get => store.GetInt(PlayerStoreKey.SOUND_PPK, 1) != 0;
        set => store.SetInt(PlayerStoreKey.SOUND_PPK, value ? 1 : 0);
    }

    public bool MusicOn
    {
        get => store.GetInt(PlayerStoreKey.MUSIC_PPK, 1) != 0;
        set => store.SetInt(PlayerStoreKey.MUSIC_PPK, value ? 1 : 0);
    }

    /// <summary>Stores both switches on unless they are stored.</summary>
    public void KeepSoundSwitches()
    {
        if (!store.HasKey(PlayerStoreKey.SOUND_PPK))
        {
            SoundOn = true;
        }
        if (!store.HasKey(PlayerStoreKey.MUSIC_PPK))
        {
            MusicOn = true;
        }
    }

    /// <summary>True until the player has pressed the rate button once.</summary>
    public bool MayAskForRating => store.GetInt(PlayerStoreKey.Rate_Game) == 0;

    public void MarkRated() => store.SetInt(PlayerStoreKey.Rate_Game, RatedGame);

    /// <summary>True once the tutorial hint is to stay hidden.</summary>
    public bool TutorialDismissed => store.GetInt(PlayerStoreKey.FIRST_TIME, 1) == TutorialDone;

    public void DismissTutorial() => store.SetInt(PlayerStoreKey.FIRST_TIME, TutorialDone);

    private static string UnlockKey(int level) => PlayerStoreKey.SAVED_LEVEL_PPK + level.ToString(CultureInfo.InvariantCulture);

    private static string OwnershipKey(int sequenceNumber) => PlayerStoreKey.PLAYER_STATUS + sequenceNumber.ToString(CultureInfo.InvariantCulture);

    private static string? StockKey(PowerUpType kind) => kind switch
    {
        PowerUpType.SHIELD => PlayerStoreKey.SHIELD_COUNT,
        PowerUpType.SPEED => PlayerStoreKey.SPEED_COUNT,
        PowerUpType.BLAST => PlayerStoreKey.BLAST_COUNT,
        _ => null,
    };
}
