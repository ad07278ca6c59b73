/// <summary>What every obstacle record of a level holds: its template, where it stands, how it is turned, its colour text.</summary>
public abstract class ObstacleData
{
    public string ObstacleID = "";
    public Vec2 Position = Vec2.zero;
    public Vec3 Angles = Vec3.zero;
    public string HexColor = "";
}
