using Tarnix;

/// <summary>
/// The power-up in force, read from the in-game power-up panel of the view manager. The player and the
/// obstacles ask every frame; without a panel (a scene built without screens) no power-up is active.
/// </summary>
public static class ActivePowerUp
{
    public static PowerUpType In(Engine engine) =>
        SceneSingletons.Views(engine)?.powerUpsViewHandler is { } panel ? panel.powerUpType : PowerUpType.NONE;
}
