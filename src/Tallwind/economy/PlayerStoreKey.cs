/// <summary>The store keys shared by several features.</summary>
public static class PlayerStoreKey
{
    public const string SAVED_LEVEL_PPK = "TARNIX_SAVED_LEVEL";
    public const string SAVED_USER_NAME_PPK = "TARNIX_SAVED_USER_NAME";
    public static string SELECTED_CHARACTER_PPK = "TARNIX_CURRENT_CHARACTER_INDEX";
    public const string SOUND_PPK = "SOUND_KEY";
    public const string MUSIC_PPK = "MUSIC_KEY";
    public const string PLAYER_DIAMONDS = "DIAMONDS";
    public const string PLAYER_STATUS = "PLAYER";
    public const string BLAST_COUNT = "BLAST";
    public const string SHIELD_COUNT = "SHIELD";
    public const string SPEED_COUNT = "SPEED";
    public const string PLAYER_SIZE = "PLAYER_SIZE";
    public const string FIRST_TIME = "FIRST_TIME";
    public const string MAX_VAL = "MAX_VAL";
    public const string Rate_Game = "Rate_Game";

    /// <summary>The highest level the goals of the scene-per-level flow opened.</summary>
    public const string LEVEL_REACHED = "levelReached";
    public const int MAX_LEVELS = 100;
}
