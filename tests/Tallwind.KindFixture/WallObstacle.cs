using Tarnix;

[assembly: ObstacleRow<WallObstacle>]

/// <summary>A wall across the course: a static obstacle stretched to its length, keeping its template's colours.</summary>
public sealed class WallObstacleData : ObstacleData
{
    public float Length = 3f;
}

/// <summary>Walls: placed by the build like static obstacles, their x scale their length.</summary>
internal sealed class WallObstacle() : ObstacleKind<WallObstacleData>(
    (ObstacleType)6,
    6,
    "wall",
    "ListWallObstacleData",
    [
        ObstacleMembers<WallObstacleData>.HexColor,
        LevelMember.Float<WallObstacleData>(nameof(WallObstacleData.Length), static d => ref d.Length),
    ],
    static (pools, type, data) =>
    {
        if (pools.GetObstacleControl<SingleObstacleController>(type, data.ObstacleID) is not { } wall)
        {
            return false;
        }
        ObstacleParts.Place(wall.transform, data.Position, data.Angles, new Vec2(data.Length, 1f));
        return true;
    },
    static (go, data) =>
    {
        data.Length = go.transform.localScale.x;
        return go.GetComponent<SingleObstacleController>() is not null;
    },
    static (copy, data) => ObstacleParts.Place(copy.transform, data.Position, data.Angles, new Vec2(data.Length, 1f)),
    readsColour: false);
