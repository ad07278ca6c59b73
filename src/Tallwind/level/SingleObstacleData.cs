/// <summary>A static obstacle; it keeps its template's colours, so <see cref="HexColor"/> is written empty.</summary>
public sealed class SingleObstacleData
{
    public string ObstacleID = "";
    public Vec2 Position = Vec2.zero;
    public Vec3 Angles = Vec3.zero;
    public Vec2 Scale = Vec2.one;
    public string HexColor = "";
}
