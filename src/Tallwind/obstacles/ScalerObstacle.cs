/*
 * Ties scalers to the level file, the build and the editor through one record type and one table
 * row. Building hands each record to the controller's OnSetup, which starts it at MinScale;
 * capture copies the controller's fields back. Unlike kinds that ignore colour, this one has its
 * colour text checked and offered for editing.
 */
using Tarnix;

[assembly: ObstacleRow<ScalerObstacle>]

/// <summary>An obstacle pulsing between two scales; its scale comes from <see cref="MinScale"/>, so it has no Scale field.</summary>
public sealed class ScalerObstacleData : ObstacleData
{
    public Vec2 MinScale = Vec2.one;
    public Vec2 MaxScale = Vec2.one;
    /// <summary>
    /// Seconds for growing and again for shrinking: the defaults cycle in about 1 + 0.25 + 1 + 0.25
    /// = 2.5 seconds. At 0 neither loop runs, so the scale stays put.
    /// </summary>
    public float ScalingTime = 1f;
    public float ScaleDelay = 0.25f;
    public LerpType LerpType = LerpType.Liner;
}

/// <summary>Pulsing obstacles, set up by their <see cref="ScalerObstacleController"/>.</summary>
internal sealed class ScalerObstacle() : ObstacleKind<ScalerObstacleData>(
    ObstacleType.SCALER,
    5,
    "scaler",
    nameof(LevelData.ListScalerObstacleData),
    [
        ObstacleMembers<ScalerObstacleData>.HexColor,
        LevelMember.Vec2<ScalerObstacleData>(nameof(ScalerObstacleData.MinScale), static d => ref d.MinScale),
        LevelMember.Vec2<ScalerObstacleData>(nameof(ScalerObstacleData.MaxScale), static d => ref d.MaxScale),
        LevelMember.Float<ScalerObstacleData>(nameof(ScalerObstacleData.ScalingTime), static d => ref d.ScalingTime),
        LevelMember.Float<ScalerObstacleData>(nameof(ScalerObstacleData.ScaleDelay), static d => ref d.ScaleDelay),
        LevelMember.Enum<ScalerObstacleData, LerpType>(nameof(ScalerObstacleData.LerpType), static d => ref d.LerpType),
    ],
    ObstacleSetUp.ByController<ScalerObstacleData, ScalerObstacleController>,
    static (go, data) =>
    {
        if (go.GetComponent<ScalerObstacleController>() is not { } c)
        {
            return false;
        }
        data.HexColor = ObstacleCapture.Hex(c.obstacleColor);
        /// <summary>
        /// Both scales come from the controller, because the transform's own scale changes as the
        /// obstacle pulses.
        /// </summary>
        data.MinScale = c.minScale;
        data.MaxScale = c.maxScale;
        data.ScalingTime = c.scalingTime;
        data.ScaleDelay = c.scaleDelay;
        data.LerpType = c.lerpType;
        return true;
    },
    ObstacleSetUp.OnCopy<ScalerObstacleData, ScalerObstacleController>,
    list: static level => ref level.ListScalerObstacleData);
