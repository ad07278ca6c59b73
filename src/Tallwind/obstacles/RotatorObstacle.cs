/*
 * Ties rotators to the level file, the build and the editor through one record type and one table
 * row. The assembly attribute enters the row in the table; building hands each record to the
 * controller's OnSetup, and capture reads the controller back into a record. The colour text stays
 * in the level list but is neither checked nor offered for editing, since rotators ignore it.
 */
using Tarnix;

[assembly: ObstacleRow<RotatorObstacle>]

/// <summary>An obstacle turning about z in steps; it keeps its template's colours.</summary>
public sealed class RotatorObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
    /// <summary>
    /// Degrees per step, along the shorter arc: 270 turns back by 90. A step lasts |angle| / speed,
    /// so the defaults give 90 / 100 = 0.9 seconds.
    /// </summary>
    public float RotateAngle = 90f;
    public float RotatingSpeed = 100f;
    public float RotatingDelay = 0.5f;
    public LerpType LerpType = LerpType.Liner;
}

/// <summary>Rotating obstacles, set up by their <see cref="RotatorObstacleController"/>.</summary>
internal sealed class RotatorObstacle() : ObstacleKind<RotatorObstacleData>(
    ObstacleType.ROTATOR,
    4,
    "rotator",
    nameof(LevelData.ListRotatorObstacleData),
    [
        LevelMember.Vec2<RotatorObstacleData>(nameof(RotatorObstacleData.Scale), static d => ref d.Scale),
        ObstacleMembers<RotatorObstacleData>.HexColor,
        LevelMember.Float<RotatorObstacleData>(nameof(RotatorObstacleData.RotateAngle), static d => ref d.RotateAngle),
        LevelMember.Float<RotatorObstacleData>(nameof(RotatorObstacleData.RotatingSpeed), static d => ref d.RotatingSpeed),
        LevelMember.Float<RotatorObstacleData>(nameof(RotatorObstacleData.RotatingDelay), static d => ref d.RotatingDelay),
        LevelMember.Enum<RotatorObstacleData, LerpType>(nameof(RotatorObstacleData.LerpType), static d => ref d.LerpType),
    ],
    ObstacleSetUp.ByController<RotatorObstacleData, RotatorObstacleController>,
    static (go, data) =>
    {
        if (go.GetComponent<RotatorObstacleController>() is not { } c)
        {
            return false;
        }
        /// <summary>
        /// Capture has already filled the identifier, position and angles; HexColor keeps its
        /// default.
        /// </summary>
        data.Scale = ObstacleCapture.Scale(go);
        data.RotateAngle = c.rotateAngle;
        data.RotatingSpeed = c.rotatingSpeed;
        data.RotatingDelay = c.rotatingDelay;
        data.LerpType = c.lerpType;
        return true;
    },
    ObstacleSetUp.OnCopy<RotatorObstacleData, RotatorObstacleController>,
    readsColour: false,
    list: static level => ref level.ListRotatorObstacleData);
