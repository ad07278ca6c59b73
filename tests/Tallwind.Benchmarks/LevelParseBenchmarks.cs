/*
 * Times the conversion between a level object and its JSON text in each direction. Setup builds
 * the level once from seeded random values and serialises it; Parse then reads only the text and
 * Write only the object. Both fields therefore describe the same level, and Setup has to run
 * before either benchmark.
 */
using BenchmarkDotNet.Attributes;
using Tarnix;

/// <summary>Reading and writing a large level: 300 obstacles of all five kinds and 100 items.</summary>
[MemoryDiagnoser]
public class LevelParseBenchmarks
{
    private string text = "";
    private LevelData level = new();

    [GlobalSetup]
    public void Setup()
    {
        level = new LevelData { LevelNumber = 42, NumberOfLifes = 3, topBackgroundColorHex = "1A2B3C", bottomBackgroundColorHex = "C3B2A1" };
        // The fixed seed makes the level repeatable, but the values depend on the order of the
        // draws: adding or moving one changes everything drawn after it.
        var random = new Random(42);
        float y = 0f;
        for (int i = 0; i < 300; i++)
        {
            // Each obstacle stands 2.5 to 3.5 units above the last, so y only grows and 300 of
            // them reach between 750 and 1,050.
            y += 2.5f + random.NextSingle();
            var position = new Vec2(random.NextSingle() * 6f - 3f, y);
            var angles = new Vec3(0f, 0f, random.NextSingle() * 360f);
            // Drawn for every obstacle, even the single and rotator kinds that don't use it, so
            // its three draws are part of the sequence in each pass.
            string colour = Utilities.ColorToHex(new ColorRGBA(random.NextSingle(), random.NextSingle(), random.NextSingle()));
            // The remainder deals the kinds out in turn, 60 of each over 300 obstacles.
            switch (i % 5)
            {
                case 0:
                    level.ListSingleObstacleData.Add(new SingleObstacleData { ObstacleID = "Obstacle_1", Position = position, Angles = angles });
                    break;
                case 1:
                    // Here i is 1, 6, 11 and so on, alternately odd and even, so the scroll types
                    // split 30 and 30.
                    level.ListScrollerObstacleData.Add(new ScrollerObstacleData
                    {
                        ObstacleID = "Obstacle_2",
                        Position = position,
                        Angles = angles,
                        HexColor = colour,
                        ScrollingSpeed = 1f + random.NextSingle() * 3f,
                        ScrollType = i % 2 == 0 ? ScrollType.LEFT : ScrollType.RIGHT,
                    });
                    break;
                case 2:
                    // i % 16 keeps the cast between 0 and 15. As i grows by 5 within a kind, which
                    // shares no factor with 16, the 60 movers pass through all sixteen values.
                    level.ListMoverObstacleData.Add(new MoverObstacleData
                    {
                        ObstacleID = "Obstacle_3",
                        Position = position,
                        Angles = angles,
                        HexColor = colour,
                        LimitLeftXAxis = -2.5f,
                        LimitRightXAxis = 2.5f,
                        MovingTime = 0.5f + random.NextSingle() * 2f,
                        LerpType = (LerpType)(i % 16),
                    });
                    break;
                case 3:
                    level.ListRotatorObstacleData.Add(new RotatorObstacleData
                    {
                        ObstacleID = "Obstacle_4",
                        Position = position,
                        Angles = angles,
                        Scale = new Vec2(1.3f, 1.3f),
                        RotateAngle = 45f,
                        RotatingSpeed = 90f + random.NextSingle() * 90f,
                        LerpType = (LerpType)(i % 16),
                    });
                    break;
                default:
                    level.ListScalerObstacleData.Add(new ScalerObstacleData
                    {
                        ObstacleID = "Obstacle_5",
                        Position = position,
                        Angles = angles,
                        HexColor = colour,
                        MinScale = new Vec2(0.6f, 0.6f),
                        MaxScale = new Vec2(1.4f, 1.4f),
                        ScalingTime = 0.8f + random.NextSingle(),
                        LerpType = (LerpType)(i % 16),
                    });
                    break;
            }

            // True for i = 0, 3, up to 297, which makes the 100 items. At 1.25 above its obstacle,
            // an item stays below the next one, at least 2.5 up.
            if (i % 3 == 0)
            {
                level.ListCollectableItemData.Add(new CollectableItemData { Position = new Vec3(random.NextSingle() * 6f - 3f, y + 1.25f, 0f) });
            }
        }

        // Must come last, once every list is filled, or the text would lack elements.
        text = level.ToJson();
    }

    [Benchmark]
    public LevelData? Parse() => LevelData.FromJson(text);

    [Benchmark]
    public string Write() => level.ToJson();
}
