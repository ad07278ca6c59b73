using Tarnix;

/// <summary>A static obstacle; it keeps its template's colours, so <see cref="ObstacleData.HexColor"/> is written empty.</summary>
public sealed class SingleObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
}

/// <summary>Static obstacles: placed once by the build, never set up by a controller.</summary>
internal sealed class SingleObstacleKind() : ObstacleKind<SingleObstacleData>(ObstacleType.SINGLE_STATIC, "static obstacle")
{
    protected override string ListName => nameof(LevelData.ListSingleObstacleData);

    protected override LevelMember<SingleObstacleData>[] Members { get; } =
    [
        ObstacleIDMember, PositionMember, AnglesMember,
        LevelMember.Vec2<SingleObstacleData>(nameof(SingleObstacleData.Scale), static d => ref d.Scale),
        HexColorMember,
    ];

    protected override bool ReadsColour => false;

    public override ObstacleTemplate[] TemplatesIn(PoolManager pools) => pools.singleObstacleTemplates;

    protected override ref List<SingleObstacleData> ListIn(LevelData level) => ref level.ListSingleObstacleData;

    protected override bool Place(PoolManager pools, SingleObstacleData data)
    {
        if (pools.GetSingleObstacle(data.ObstacleID) is not { } go)
        {
            return false;
        }
        ObstacleParts.Place(go.transform, data.Position, data.Angles, data.Scale);
        go.SetActive(true);
        return true;
    }
}
