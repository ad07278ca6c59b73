/// <summary>An obstacle turning about z in steps; it keeps its template's colours.</summary>
public sealed class RotatorObstacleData
{
    public string ObstacleID = "";
    public Vec2 Position = Vec2.zero;
    public Vec3 Angles = Vec3.zero;
    public Vec2 Scale = Vec2.one;
    public string HexColor = "";
    public float RotateAngle = 90f;
    public float RotatingSpeed = 100f;
    public float RotatingDelay = 0.5f;
    public LerpType LerpType = LerpType.Liner;
}
