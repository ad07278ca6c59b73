/*
 * Builds obstacle records from plain numbers, files them into a level and lists them back in build
 * order. Each factory rounds its figures as it makes the record, so a piece made here is tried
 * against the climb with the same figures the level text later carries. Add and InBuildOrder both
 * go through ObstacleKinds, which ties a record to its list. The course generator matches probe
 * results to pieces by their index in InBuildOrder and by reference, so a record must be neither
 * copied nor reordered between those steps.
 */
namespace Tallwind.Generation;

/// <summary>Obstacle records as the level files hold them, every figure rounded to hundredths so the text stays readable.</summary>
internal static class Pieces
{
    public static readonly string[] Ids = ["Obstacle_1", "Obstacle_2", "Obstacle_3"];

    /// <summary>
    /// One scale serves both axes, so a block keeps its proportions, and the angle turns it about z
    /// only.
    /// </summary>
    public static SingleObstacleData Block(string id, float x, float y, float scale, float angle) => new()
    {
        ObstacleID = id,
        Position = new Vec2(R(x), R(y)),
        Angles = new Vec3(0f, 0f, R(angle)),
        Scale = new Vec2(R(scale), R(scale)),
    };

    /// <summary>
    /// The one limit fills both the left and right fields, so a limit of 1.5 gives 1.5 on either
    /// side.
    /// </summary>
    public static MoverObstacleData Mover(string id, float x, float y, float limit, float time, float delay, LerpType curve, string color) => new()
    {
        ObstacleID = id,
        Position = new Vec2(R(x), R(y)),
        HexColor = color,
        LimitLeftXAxis = R(limit),
        LimitRightXAxis = R(limit),
        MovingTime = R(time),
        MovingDelay = R(delay),
        LerpType = curve,
    };

    /// <summary>
    /// The starting angle goes into Angles, apart from RotateAngle, which takes the angle argument.
    /// </summary>
    public static RotatorObstacleData Rotator(string id, float x, float y, float angle, float speed, float delay, LerpType curve, float startAngle) => new()
    {
        ObstacleID = id,
        Position = new Vec2(R(x), R(y)),
        Angles = new Vec3(0f, 0f, R(startAngle)),
        RotateAngle = R(angle),
        RotatingSpeed = R(speed),
        RotatingDelay = R(delay),
        LerpType = curve,
    };

    public static ScalerObstacleData Scaler(string id, float x, float y, float min, float max, float time, float delay, LerpType curve, string color) => new()
    {
        ObstacleID = id,
        Position = new Vec2(R(x), R(y)),
        HexColor = color,
        MinScale = new Vec2(R(min), R(min)),
        MaxScale = new Vec2(R(max), R(max)),
        ScalingTime = R(time),
        ScaleDelay = R(delay),
        LerpType = curve,
    };

    /// <summary>
    /// The x of Position carries the offset here.
    /// </summary>
    public static ScrollerObstacleData Scroller(string id, float offset, float y, float speed, ScrollType direction, string color) => new()
    {
        ObstacleID = id,
        Position = new Vec2(R(offset), R(y)),
        HexColor = color,
        ScrollingSpeed = R(speed),
        ScrollType = direction,
    };

    /// <summary>Puts a record in its kind's list of the level.</summary>
    public static void Add(LevelData level, ObstacleData piece) => ObstacleKinds.Of(piece).Add(level, piece);

    /// <summary>The order the build makes a level's obstacles in: the kinds in their order, each list in file order.</summary>
    public static IEnumerable<ObstacleData> InBuildOrder(LevelData level) =>
        ObstacleKinds.All.SelectMany(kind => Enumerable.Range(0, kind.ElementCount(level)).Select(i => kind.ElementAt(level, i)));

    public static ObstacleType TypeOf(ObstacleData piece) => ObstacleKinds.Of(piece).Type;

    /// <summary>
    /// Gems are rounded by the same ClimbPath.Round, so a change there moves obstacles and gems
    /// alike.
    /// </summary>
    private static float R(float v) => ClimbPath.Round(v);
}
