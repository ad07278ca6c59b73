using Tarnix;

/// <summary>An obstacle turning about z in steps; it keeps its template's colours.</summary>
public sealed class RotatorObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
    public float RotateAngle = 90f;
    public float RotatingSpeed = 100f;
    public float RotatingDelay = 0.5f;
    public LerpType LerpType = LerpType.Liner;
}

/// <summary>Rotating obstacles, set up by their <see cref="RotatorObstacleController"/>.</summary>
internal sealed class RotatorObstacleKind() : ObstacleKind<RotatorObstacleData>(ObstacleType.ROTATOR, "rotator")
{
    protected override string ListName => nameof(LevelData.ListRotatorObstacleData);

    protected override LevelMember<RotatorObstacleData>[] Members { get; } =
    [
        ObstacleIDMember, PositionMember, AnglesMember,
        LevelMember.Vec2<RotatorObstacleData>(nameof(RotatorObstacleData.Scale), static d => ref d.Scale),
        HexColorMember,
        LevelMember.Float<RotatorObstacleData>(nameof(RotatorObstacleData.RotateAngle), static d => ref d.RotateAngle),
        LevelMember.Float<RotatorObstacleData>(nameof(RotatorObstacleData.RotatingSpeed), static d => ref d.RotatingSpeed),
        LevelMember.Float<RotatorObstacleData>(nameof(RotatorObstacleData.RotatingDelay), static d => ref d.RotatingDelay),
        LevelMember.Enum<RotatorObstacleData, LerpType>(nameof(RotatorObstacleData.LerpType), static d => ref d.LerpType),
    ];

    protected override bool ReadsColour => false;

    public override ObstacleTemplate[] TemplatesIn(PoolManager pools) => pools.rotatorObstacleControlTemplates;

    protected override ref List<RotatorObstacleData> ListIn(LevelData level) => ref level.ListRotatorObstacleData;

    protected override bool Place(PoolManager pools, RotatorObstacleData data)
    {
        if (pools.GetRotatorObstacleControl(data.ObstacleID) is not { } rotator)
        {
            return false;
        }
        rotator.gameObject.SetActive(true);
        rotator.OnSetup(data);
        return true;
    }
}
