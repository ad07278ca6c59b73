/*
 * Describes the mover kind to the level code: a record of its settings, and a row, named by the
 * assembly attribute, that ties the record to its level list, member table, set-up and capture. A
 * setting appears as a field, in the member table and in the capture lambda, and
 * MoverObstacleController.OnSetup copies it into play, so a new one needs all four places.
 */
using Tarnix;

[assembly: ObstacleRow<MoverObstacle>]

/// <summary>An obstacle sliding between two x limits measured from the course centre line.</summary>
public sealed class MoverObstacleData : ObstacleData
{
    public Vec2 Scale = Vec2.one;
    /// <summary>
    /// The controller's Start ignores the sign of both limits and takes off half the body width: -2
    /// with width 0.65 gives a left end of -1.675.
    /// </summary>
    public float LimitLeftXAxis;
    public float LimitRightXAxis;
    public float MovingTime = 2f;
    public float MovingDelay = 0.5f;
    public LerpType LerpType = LerpType.Liner;
}

/// <summary>Sliding obstacles, set up by their <see cref="MoverObstacleController"/>.</summary>
internal sealed class MoverObstacle() : ObstacleKind<MoverObstacleData>(
    ObstacleType.MOVER,
    3,
    "mover",
    nameof(LevelData.ListMoverObstacleData),
    [
        LevelMember.Vec2<MoverObstacleData>(nameof(MoverObstacleData.Scale), static d => ref d.Scale),
        ObstacleMembers<MoverObstacleData>.HexColor,
        LevelMember.Float<MoverObstacleData>(nameof(MoverObstacleData.LimitLeftXAxis), static d => ref d.LimitLeftXAxis),
        LevelMember.Float<MoverObstacleData>(nameof(MoverObstacleData.LimitRightXAxis), static d => ref d.LimitRightXAxis),
        LevelMember.Float<MoverObstacleData>(nameof(MoverObstacleData.MovingTime), static d => ref d.MovingTime),
        LevelMember.Float<MoverObstacleData>(nameof(MoverObstacleData.MovingDelay), static d => ref d.MovingDelay),
        LevelMember.Enum<MoverObstacleData, LerpType>(nameof(MoverObstacleData.LerpType), static d => ref d.LerpType),
    ],
    ObstacleSetUp.ByController<MoverObstacleData, MoverObstacleController>,
    static (go, data) =>
    {
        /// <summary>
        /// Without a mover controller the record is left untouched. ObstacleID, Position and Angles
        /// are not filled in here.
        /// </summary>
        if (go.GetComponent<MoverObstacleController>() is not { } c)
        {
            return false;
        }
        data.Scale = ObstacleCapture.Scale(go);
        data.HexColor = ObstacleCapture.Hex(c.obstacleColor);
        data.LimitLeftXAxis = c.limitLeftXAxis;
        data.LimitRightXAxis = c.limitRightXAxis;
        data.MovingTime = c.movingTime;
        data.MovingDelay = c.movingDelay;
        data.LerpType = c.lerpType;
        return true;
    },
    ObstacleSetUp.OnCopy<MoverObstacleData, MoverObstacleController>,
    list: static level => ref level.ListMoverObstacleData);
