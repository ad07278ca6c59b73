using Tarnix;

/// <summary>An obstacle pulsing between two scales; its scale comes from <see cref="MinScale"/>, so it has no Scale field.</summary>
public sealed class ScalerObstacleData : ObstacleData
{
    public Vec2 MinScale = Vec2.one;
    public Vec2 MaxScale = Vec2.one;
    public float ScalingTime = 1f;
    public float ScaleDelay = 0.25f;
    public LerpType LerpType = LerpType.Liner;
}

/// <summary>Pulsing obstacles, set up by their <see cref="ScalerObstacleController"/>.</summary>
internal sealed class ScalerObstacleKind() : ObstacleKind<ScalerObstacleData>(ObstacleType.SCALER, "scaler")
{
    protected override string ListName => nameof(LevelData.ListScalerObstacleData);

    protected override LevelMember<ScalerObstacleData>[] Members { get; } =
    [
        ObstacleIDMember, PositionMember, AnglesMember, HexColorMember,
        LevelMember.Vec2<ScalerObstacleData>(nameof(ScalerObstacleData.MinScale), static d => ref d.MinScale),
        LevelMember.Vec2<ScalerObstacleData>(nameof(ScalerObstacleData.MaxScale), static d => ref d.MaxScale),
        LevelMember.Float<ScalerObstacleData>(nameof(ScalerObstacleData.ScalingTime), static d => ref d.ScalingTime),
        LevelMember.Float<ScalerObstacleData>(nameof(ScalerObstacleData.ScaleDelay), static d => ref d.ScaleDelay),
        LevelMember.Enum<ScalerObstacleData, LerpType>(nameof(ScalerObstacleData.LerpType), static d => ref d.LerpType),
    ];

    public override ObstacleTemplate[] TemplatesIn(PoolManager pools) => pools.scalerObstacleControlTemplates;

    protected override ref List<ScalerObstacleData> ListIn(LevelData level) => ref level.ListScalerObstacleData;

    protected override bool Place(PoolManager pools, ScalerObstacleData data)
    {
        if (pools.GetScalerObstacleControl(data.ObstacleID) is not { } scaler)
        {
            return false;
        }
        scaler.gameObject.SetActive(true);
        scaler.OnSetup(data);
        return true;
    }
}
