/// <summary>Pools of the hit and collect effects of one in-game scene.</summary>
public sealed class EffectManager : Component
{
    public static EffectManager Instance { get; private set; } = null!;

    public void PlayObstacleEffect(Vec2 pos, ColorRGBA obstacleColor)
    {
    }

    public void PlayCollectableItemEffect(Vec2 pos)
    {
    }
}
