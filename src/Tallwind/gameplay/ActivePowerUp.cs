using Tarnix;

/// <summary>
/// The power-up in force, read from the play state of the running attempt. The player and the obstacles ask
/// every frame; outside an attempt (a scene built without a play state machine) no power-up is active.
/// </summary>
public static class ActivePowerUp
{
    public static PowerUpType In(Engine engine) => SceneSingletons.Ingame(engine)?.powerUps.Kind ?? PowerUpType.NONE;
}
