using Tarnix;

/// <summary>What one input of a run does.</summary>
public enum RunInputKind
{
    /// <summary>A tap aimed at a world x.</summary>
    Tap,

    /// <summary>A press of a power-up in the in-game panel.</summary>
    PowerUp,

    /// <summary>Accepting the revive offer.</summary>
    Revive,
}

/// <summary>
/// One input of a run in run frame <c>frame</c>: a tap at world x <c>x</c>, a press of power-up <c>powerUp</c>,
/// or accepting the revive offer. The members a kind does not use are left at their defaults.
/// </summary>
public readonly record struct RunInput(int frame, RunInputKind kind, float x, PowerUpType powerUp)
{
    public static RunInput Tap(int frame, float x) => new(frame, RunInputKind.Tap, x, PowerUpType.NONE);

    public static RunInput PowerUpPress(int frame, PowerUpType kind) => new(frame, RunInputKind.PowerUp, 0f, kind);

    public static RunInput Revive(int frame) => new(frame, RunInputKind.Revive, 0f, PowerUpType.NONE);
}
