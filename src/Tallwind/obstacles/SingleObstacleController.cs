using Tarnix;

/// <summary>A static obstacle: it stands where the level puts it and keeps its collider on without a power-up.</summary>
public sealed class SingleObstacleController : ObstacleController, ISleepable
{
    public Collider2D? obstacleCollider;

    protected override void Awake() => obstacleCollider = gameObject.GetComponent<Collider2D>();

    protected override ReadOnlySpan<Collider2D?> ReactingColliders => new(ref obstacleCollider);

    protected override void OnNoPowerUp()
    {
        if (obstacleCollider is not null)
        {
            obstacleCollider.enabled = true;
        }
    }
}
