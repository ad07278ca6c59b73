/// <summary>
/// One character: its look, what buying it gives, and its ownership flag in the store ("PLAYER" followed by
/// its sequence number; the value 1 means owned). The container holds one per character as a template;
/// the character screen's tiles are copies of those.
/// </summary>
public sealed class CharacterInforController : Component
{
    private static readonly Sprite Blank = Sprite.Box("character", ColorRGBA.white);

    /// <summary>The character's picture; its sprite is the character's look.</summary>
    public Image? characterImage;
    public GameObject? blockPanel;

    /// <summary>The mark of the character in use, drawn over the block panel, so it shows whichever tile has the focus.</summary>
    public GameObject? inUseMark;

    /// <summary>Size reduction of the player's object in percent, applied once the character is bought.</summary>
    public float size;
    public int shield;
    public int speed;
    public int blast;
    public int price;

    /// <summary>The factory this character is built by, so the character screen can copy it into a tile.</summary>
    public Template? template;

    /// <summary>What the screen showing this tile does first when it is tapped (its tap sound); a character names no screen.</summary>
    public Action<CharacterInforController>? tapped;

    /// <summary>What the screen does when this character becomes the highlighted one: placed as the stored selection, or tapped.</summary>
    public Action<CharacterInforController>? highlighted;

    public int SequenceNumber { get; private set; }

    /// <summary>1 when the character is owned, despite the name.</summary>
    public int isLocked => new PlayerProfile(Store).CharacterOwned(SequenceNumber);

    public Sprite CharacterSprite => characterImage?.sprite ?? Blank;

    /// <summary>Marks the character owned and saves at once.</summary>
    public void setIsLocked()
    {
        new PlayerProfile(Store).OwnCharacter(SequenceNumber);
    }

    /// <summary>Gives the tile its place in the list; the stored selection's tile starts highlighted.</summary>
    public void SetSequenceNumber(int number)
    {
        SequenceNumber = number;
        ShowInUse(number == StoredSelection);
        if (number == StoredSelection)
        {
            ActiveBlockPanel(false);
            highlighted?.Invoke(this);
        }
        else
        {
            ActiveBlockPanel(true);
        }
    }

    /// <summary>The tile's button: highlights this character.</summary>
    public void OnClickBtn()
    {
        tapped?.Invoke(this);
        ActiveBlockPanel(false);
        highlighted?.Invoke(this);
    }

    public void ActiveBlockPanel(bool active) => blockPanel?.SetActive(active);

    public void ShowInUse(bool inUse) => inUseMark?.SetActive(inUse);

    public bool isInUse => inUseMark is { activeSelf: true };

    // The container's selection is the stored one too (CharacterContainer.SelectedCharacterIndex).
    private int StoredSelection => new PlayerProfile(Store).SelectedCharacter;
}
