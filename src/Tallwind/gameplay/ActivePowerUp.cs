using Tarnix;

/// <summary>
/// The power-up in force, read from the play state of the running attempt. The player and the obstacles ask
/// every frame; outside an attempt (a scene built without a play state machine) no power-up is active.
/// A sleeper living a frame it missed reads the power-up of that frame.
/// </summary>
public static class ActivePowerUp
{
    public static PowerUpType In(Engine engine) => SceneSingletons.Ingame(engine)?.powerUps is not { } state
        ? PowerUpType.NONE
        : engine.Sleepers.catchingUp ? state.KindIn(engine.Time.frameCount) : state.Kind;
}
