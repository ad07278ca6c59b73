/// <summary>Who plays an attempt: the player, a packaged replay being watched, or the player after taking over from one.</summary>
public enum AttemptReplay
{
    /// <summary>The player's own attempt from its first frame.</summary>
    None = 0,

    /// <summary>A packaged replay presses the taps: the attempt pays, offers and advances nothing.</summary>
    Watching = 1,

    /// <summary>A replay played its first part; the player's own tap took over and the rest plays as a normal attempt.</summary>
    TakenOver = 2,
}
