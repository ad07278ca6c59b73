/// <summary>
/// An obstacle kind in motion: the speed power-up holds one of its settings at 0, and with no power-up in
/// force the setting is back at its set-up value and its colliders are on again.
/// </summary>
public abstract class MovingObstacleController : ObstacleController
{
    public Collider2D?[] colliders2D = [];

    /// <summary>The setting the speed power-up holds at 0.</summary>
    protected abstract ref float Motion { get; }

    /// <summary>The setting as it was before the first frame.</summary>
    protected abstract ref float SavedMotion { get; }

    /// <summary>Keeps the set-up value of the motion and finds the colliders of the direct children, as the first frame starts.</summary>
    protected void SaveMotion(bool searchDescendants)
    {
        SavedMotion = Motion;
        colliders2D = ObstacleParts.ChildColliders(transform, searchDescendants);
    }

    protected override ReadOnlySpan<Collider2D?> ReactingColliders => colliders2D;

    protected override void OnSpeedPowerUp() => Motion = 0f;

    protected override void OnNoPowerUp()
    {
        Motion = SavedMotion;
        ObstacleParts.SetEnabled(colliders2D, true);
    }
}
