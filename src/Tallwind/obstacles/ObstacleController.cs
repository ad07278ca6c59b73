using Tarnix;

/// <summary>
/// What the obstacle kinds share in play: in each frame they look at the power-up in force and react to it.
/// Speed holds a kind's motion, shield may switch its colliders off, and with no power-up in force it
/// moves again and its colliders are back on. Blast is the player's to apply.
/// </summary>
public abstract class ObstacleController : Component
{
    private PowerUpState? watched;
    private Action<PowerUpState>? onPowerUpChanged;
    private Action? onColliderOff;

    // With no power-up in force the reaction, once made, changes nothing until the power-up changes or a
    // collider is switched off, so until then the frame passes this obstacle over. Living frames it slept
    // through, it reacts in each, as the power-up may have changed in any of them.
    protected override void Update()
    {
        ReactToPowerUp();
        if (ActivePowerUp.In(engine) == PowerUpType.NONE && !engine.Sleepers.IsCatchingUp(this) && Watch())
        {
            updatesPaused = true;
        }
    }

    /// <summary>Readies the obstacle to sleep: it will react in every frame it lives later, so it is not passed over.</summary>
    public void PrepareToSleep() => updatesPaused = false;

    /// <summary>
    /// How far from its pivot, in world units, any part of the obstacle can be drawn or touched while it runs
    /// by itself: the parts it has now, turned any way. Kinds whose parts travel or grow add that.
    /// </summary>
    public virtual float Reach() => CourseSleep.PartsReach(transform);

    /// <summary>What living one missed frame costs, in moves of objects: most kinds move one.</summary>
    public virtual int CatchUpWeight => 1;

    protected override void OnDestroy()
    {
        if (watched is not null)
        {
            watched.Changed -= onPowerUpChanged;
        }
    }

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

    /// <summary>The colliders the reaction switches on; switching one off has to bring the obstacle's frame back.</summary>
    protected abstract ReadOnlySpan<Collider2D?> ReactingColliders { get; }

    /// <summary>Listens for what can undo the reaction; false outside an attempt, where nothing tells of a change.</summary>
    private bool Watch()
    {
        if (watched is not null)
        {
            return true;
        }
        if (SceneSingletons.Ingame(engine) is not { } attempt)
        {
            return false;
        }
        watched = attempt.powerUps;
        onPowerUpChanged = _ => updatesPaused = false;
        onColliderOff = () => updatesPaused = false;
        watched.Changed += onPowerUpChanged;
        foreach (var c in ReactingColliders)
        {
            if (c is not null)
            {
                c.SwitchedOff += onColliderOff;
            }
        }
        return true;
    }
}
