/// <summary>
/// One character: its look, what buying it gives, and its ownership flag in the store ("PLAYER" followed by
/// its sequence number; the value 1 means owned).
/// </summary>
public sealed class CharacterInforController : Component
{
    /// <summary>The character's picture; its sprite is the character's look in play too.</summary>
    public Image? characterImage;
    public GameObject? blockPanel;
    public float size;
    public int shield;
    public int speed;
    public int blast;
    public int price;

    private static readonly Sprite Blank = Sprite.Box("character", ColorRGBA.white);

    public int SequenceNumber { get; private set; }

    /// <summary>1 when the character is owned, despite the name.</summary>
    public int isLocked => Store.GetInt(PlayerStoreKey.PLAYER_STATUS + SequenceNumber, 0);

    public Sprite CharacterSprite => characterImage?.sprite ?? Blank;

    /// <summary>Marks the character owned and saves at once.</summary>
    public void setIsLocked()
    {
        Store.SetInt(PlayerStoreKey.PLAYER_STATUS + SequenceNumber, 1);
        Store.Save();
    }

    public void SetSequenceNumber(int number) => SequenceNumber = number;

    public void ActiveBlockPanel(bool active) => blockPanel?.SetActive(active);
}
