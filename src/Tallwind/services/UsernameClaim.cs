/// <summary>What the board says of a name the player asked for.</summary>
public enum UsernameClaim
{
    /// <summary>The player may take it: no one holds it, or it is bound to this player already.</summary>
    Free,

    /// <summary>Another player holds it.</summary>
    Taken,

    /// <summary>The board's name rules refuse it.</summary>
    Refused,
}
