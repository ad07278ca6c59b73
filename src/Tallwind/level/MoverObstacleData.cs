/// <summary>An obstacle sliding between two x limits measured from the course centre line.</summary>
public sealed class MoverObstacleData
{
    public string ObstacleID = "";
    public Vec2 Position = Vec2.zero;
    public Vec3 Angles = Vec3.zero;
    public Vec2 Scale = Vec2.one;
    public string HexColor = "";
    public float LimitLeftXAxis;
    public float LimitRightXAxis;
    public float MovingTime = 2f;
    public float MovingDelay = 0.5f;
    public LerpType LerpType = LerpType.Liner;
}
