/// <summary>One level button of the selection screen: its number, and a lock drawn over it while locked.</summary>
public sealed class level_button_new : Component
{
    private int unlockedValue;

    public Text? LevelText;

    /// <summary>Shown while the level is locked; the number shows once it is unlocked.</summary>
    public GameObject? lockImage;

    /// <summary>Shown on a completed level that has a replay: plays it for the player to watch.</summary>
    public Button? watchButton;

    /// <summary>Shown on an unlocked level: practises it, with checkpoints and apart from the player's progress.</summary>
    public Button? practiceButton;

    /// <summary>1 = unlocked, copied from the level's entry.</summary>
    public int unlocked
    {
        get => unlockedValue;
        set
        {
            unlockedValue = value;
            lockImage?.SetActive(value != 1);
            LevelText?.gameObject.SetActive(value == 1);
        }
    }
}
