using Tarnix;

/// <summary>Names the template an obstacle was made from and its kind; sits on the root of every obstacle.</summary>
public sealed class ObstacleIdentifier : Component
{
    public string obstacleID = "Obstacle_1";
    public ObstacleType obstacleType = ObstacleType.SINGLE_STATIC;

    public string ObstacleID => obstacleID;
    public ObstacleType ObstacleType => obstacleType;
}
