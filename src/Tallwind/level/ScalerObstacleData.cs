/// <summary>An obstacle pulsing between two scales; its scale comes from <see cref="MinScale"/>, so it has no Scale field.</summary>
public sealed class ScalerObstacleData
{
    public string ObstacleID = "";
    public Vec2 Position = Vec2.zero;
    public Vec3 Angles = Vec3.zero;
    public string HexColor = "";
    public Vec2 MinScale = Vec2.one;
    public Vec2 MaxScale = Vec2.one;
    public float ScalingTime = 1f;
    public float ScaleDelay = 0.25f;
    public LerpType LerpType = LerpType.Liner;
}
