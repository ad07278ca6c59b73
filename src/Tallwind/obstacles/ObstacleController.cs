using Tarnix;

/// <summary>
/// What the obstacle kinds share in play: every frame they look at the power-up in force and react to it.
/// Speed holds a kind's motion, shield may switch its colliders off, and with no power-up in force it
/// moves again and its colliders are back on. Blast is the player's to apply.
/// </summary>
public abstract class ObstacleController : Component
{
    protected override void Update() => ReactToPowerUp();

    /// <summary>Calls the reaction to the power-up in force; a kind whose frame has more to do calls it at its place in the frame.</summary>
    protected void ReactToPowerUp()
    {
        switch (ActivePowerUp.In(engine))
        {
            case PowerUpType.SPEED:
                OnSpeedPowerUp();
                break;
            case PowerUpType.SHIELD:
                OnShieldPowerUp();
                break;
            case PowerUpType.NONE:
                OnNoPowerUp();
                break;
        }
    }

    protected virtual void OnSpeedPowerUp()
    {
    }

    protected virtual void OnShieldPowerUp()
    {
    }

    /// <summary>Puts the motion back to its set-up values and switches the colliders on again.</summary>
    protected abstract void OnNoPowerUp();
}
