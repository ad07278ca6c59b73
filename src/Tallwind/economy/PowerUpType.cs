namespace Tarnix;

/// <summary>The power-up active during play; <see cref="NONE"/> when none runs.</summary>
public enum PowerUpType
{
    NONE = 0,
    /// <summary>The brake: moving obstacles stand still while it runs; the player is no faster.</summary>
    SPEED = 1,
    SHIELD = 2,
    BLAST = 3,
}
