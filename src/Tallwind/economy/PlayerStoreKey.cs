/// <summary>The store keys shared by several features.</summary>
public static class PlayerStoreKey
{
    /// <summary>The level play starts next; followed by a level number, that level's unlock flag.</summary>
    public const string SAVED_LEVEL_PPK = "TARNIX_SAVED_LEVEL";
    public const string SAVED_USER_NAME_PPK = "TARNIX_SAVED_USER_NAME";
    public static string SELECTED_CHARACTER_PPK = "TARNIX_CURRENT_CHARACTER_INDEX";
    public const string SOUND_PPK = "SOUND_KEY";
    public const string MUSIC_PPK = "MUSIC_KEY";
    public const string PLAYER_DIAMONDS = "DIAMONDS";
    /// <summary>Followed by a character's sequence number: 1 when that character is owned.</summary>
    public const string PLAYER_STATUS = "PLAYER";
    public const string BLAST_COUNT = "BLAST";
    public const string SHIELD_COUNT = "SHIELD";
    /// <summary>Brakes in stock: the speed power-up is the brake.</summary>
    public const string SPEED_COUNT = "SPEED";
    /// <summary>How much smaller the player is, in percent of its scale, from the character bought last.</summary>
    public const string PLAYER_SIZE = "PLAYER_SIZE";
    /// <summary>2 hides the tutorial hint; nothing in the game writes it.</summary>
    public const string FIRST_TIME = "FIRST_TIME";
    /// <summary>The highest level reached, shown as the player's level; not a limit.</summary>
    public const string MAX_VAL = "MAX_VAL";
    public const string Rate_Game = "Rate_Game";

    /// <summary>
    /// The player's secret: 32 random bytes as 64 hex digits, made once. Boards get only proofs made from it, so
    /// it is never logged, reported or shown, but for the export code the player asks for.
    /// </summary>
    public const string PLAYER_TOKEN = "TALLWIND_PLAYER_TOKEN";

    /// <summary>Followed by a level's identity: the player's best own clear of it, <c>{"frames", "run"}</c>.</summary>
    public const string BEST_RUN = "TALLWIND_BEST_RUN_";

    /// <summary>The cleared runs the board has not answered yet, oldest first: <c>[{"board", "run"}]</c>.</summary>
    public const string RUNS_WAITING = "TALLWIND_RUNS_WAITING";

    /// <summary>Followed by a level's identity: the last record the board told of, <c>{"name", "frames"}</c>.</summary>
    public const string BOARD_BEST = "TALLWIND_BOARD_BEST_";

    /// <summary>Followed by a level's identity: the board's last answer to the player's run there, <c>{"best", "rank"}</c>.</summary>
    public const string BOARD_PLACE = "TALLWIND_BOARD_PLACE_";

    /// <summary>The highest level the goals of the scene-per-level flow opened.</summary>
    public const string LEVEL_REACHED = "levelReached";
    public const int MAX_LEVELS = 100;
}
