/// <summary>The player's object: turns taps into jumps and tests its contacts every frame while alive.</summary>
public sealed class PlayerController : Component
{
    /// <summary>The registered player of the running in-game scene; null outside it.</summary>
    public static PlayerController Instance { get; private set; } = null!;

    public SpriteRenderer spriteDrawer = null!;
    public int numberOfLifes;
}
