/*
 * Collects the obstacles and items of one level while a height, Y, rises from 5. The caller places
 * pieces at the current height, calls Climb to move up, and finally takes the result from Level.
 * Placing a piece leaves Y alone, so several pieces can share a band, and dy shifts a single piece
 * from it. Random choices come from a generator seeded by the level number, so the same calls in
 * the same order give the same level.
 */
using Tarnix;

namespace Tallwind.LevelGen;

/// <summary>
/// Builds one level from the bottom up: each band of obstacles is laid across the course at the next height,
/// with the items of the climb between the bands. Every figure is rounded to hundredths so the files stay readable.
/// </summary>
internal sealed class CourseBuilder
{
    private readonly LevelData level = new();
    private readonly Random random;

    public CourseBuilder(int number, int lives, string top, string bottom)
    {
        level.LevelNumber = number;
        level.NumberOfLifes = lives;
        level.topBackgroundColorHex = top;
        level.bottomBackgroundColorHex = bottom;
        // Pick and Side draw from this one sequence, so adding, removing or reordering a call
        // changes the later draws of that level.
        random = new Random(number * 7919);
    }

    /// <summary>The height of the next band.</summary>
    public float Y { get; private set; } = 5f;

    /// <summary>
    /// Hands out the level being built, not a copy, so pieces added later show up in it too.
    /// </summary>
    public LevelData Level => level;

    public float Pick(float low, float high) => low + ((float)random.NextDouble() * (high - low));

    public int Side() => random.Next(2) == 0 ? -1 : 1;

    /// <summary>
    /// Y itself is not rounded, only the positions written from it, so rounding errors do not add
    /// up over the climb.
    /// </summary>
    public void Climb(float by) => Y += by;

    public void Item(float x, float dy = 0f) =>
        level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(R(x), R(Y + dy), 0f) });

    /// <summary>A lone static piece: "Obstacle_1" block, "Obstacle_2" spike, "Obstacle_3" disc.</summary>
    public void Block(string id, float x, float dy = 0f, float scale = 1f, float angle = 0f) =>
        level.ListSingleObstacleData.Add(new SingleObstacleData
        {
            ObstacleID = id,
            Position = new Vec2(R(x), R(Y + dy)),
            Angles = new Vec3(0f, 0f, angle),
            Scale = new Vec2(R(scale), R(scale)),
        });

    /// <summary>
    /// The single limit fills both the left and the right field, so the two hold the same number.
    /// </summary>
    public void Mover(string id, float startX, float limit, float time, float delay, LerpType curve, string color, float dy = 0f) =>
        level.ListMoverObstacleData.Add(new MoverObstacleData
        {
            ObstacleID = id,
            Position = new Vec2(R(startX), R(Y + dy)),
            HexColor = color,
            LimitLeftXAxis = R(limit),
            LimitRightXAxis = R(limit),
            MovingTime = R(time),
            MovingDelay = R(delay),
            LerpType = curve,
        });

    /// <summary>
    /// The sign of angle gives the turn's direction: LevelPlan passes 90 and -90 for a facing pair.
    /// startAngle is stored as given, without rounding.
    /// </summary>
    public void Rotator(string id, float x, float angle, float speed, float delay, LerpType curve, float startAngle = 0f, float dy = 0f) =>
        level.ListRotatorObstacleData.Add(new RotatorObstacleData
        {
            ObstacleID = id,
            Position = new Vec2(R(x), R(Y + dy)),
            Angles = new Vec3(0f, 0f, startAngle),
            RotateAngle = R(angle),
            RotatingSpeed = R(speed),
            RotatingDelay = R(delay),
            LerpType = curve,
        });

    /// <summary>
    /// Each scale is used for both x and y, so the piece keeps its proportions as it pulses.
    /// </summary>
    public void Scaler(string id, float x, float min, float max, float time, float delay, LerpType curve, string color, float dy = 0f) =>
        level.ListScalerObstacleData.Add(new ScalerObstacleData
        {
            ObstacleID = id,
            Position = new Vec2(R(x), R(Y + dy)),
            HexColor = color,
            MinScale = new Vec2(R(min), R(min)),
            MaxScale = new Vec2(R(max), R(max)),
            ScalingTime = R(time),
            ScaleDelay = R(delay),
            LerpType = curve,
        });

    /// <summary>
    /// A row has no x of its own; offset takes that place in Position and is 0 unless given.
    /// </summary>
    public void Scroller(string id, float speed, ScrollType direction, string color, float offset = 0f, float dy = 0f) =>
        level.ListScrollerObstacleData.Add(new ScrollerObstacleData
        {
            ObstacleID = id,
            Position = new Vec2(R(offset), R(Y + dy)),
            HexColor = color,
            ScrollingSpeed = R(speed),
            ScrollType = direction,
        });

    /// <summary>
    /// Halves go to the even neighbour, as MathF.Round does by default: 0.125 becomes 12.5, then
    /// 12, and so 0.12, while 0.375 becomes 0.38.
    /// </summary>
    private static float R(float v) => MathF.Round(v * 100f) / 100f;
}
