using Tarnix;

[assembly: ObstacleRow<SingleObstacle>]

/// <summary>A static obstacle; it keeps its template's colours, so <see cref="ObstacleData.HexColor"/> is written empty.</summary>
public sealed class SingleObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
}

/// <summary>Static obstacles: placed once by the build, with no controller to set them up.</summary>
internal sealed class SingleObstacle() : ObstacleKind<SingleObstacleData>(
    ObstacleType.SINGLE_STATIC,
    1,
    "static obstacle",
    nameof(LevelData.ListSingleObstacleData),
    [
        LevelMember.Vec2<SingleObstacleData>(nameof(SingleObstacleData.Scale), static d => ref d.Scale),
        ObstacleMembers<SingleObstacleData>.HexColor,
    ],
    static (pools, _, data) =>
    {
        if (pools.GetSingleObstacle(data.ObstacleID) is not { } go)
        {
            return false;
        }
        ObstacleParts.Place(go.transform, data.Position, data.Angles, data.Scale);
        go.SetActive(true);
        return true;
    },
    // The colour is not captured: a static obstacle keeps its template's colours.
    static (go, data) =>
    {
        data.Scale = ObstacleCapture.Scale(go);
        return true;
    },
    static (copy, data) => ObstacleParts.Place(copy.transform, data.Position, data.Angles, data.Scale),
    readsColour: false,
    list: static level => ref level.ListSingleObstacleData);
