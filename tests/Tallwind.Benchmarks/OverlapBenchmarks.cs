using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

/// <summary>
/// A 10,000-obstacle level in a 20-unit-wide course: some obstacles slide, turn and pulse every frame,
/// and the player asks its four contact queries (items, obstacles, finish line, start line).
/// <see cref="MoveOnly"/> is the same motion without queries; <see cref="MoveAndPlace"/> also works out each
/// mover's world placement, as drawing would. Frame minus MoveAndPlace is what the queries add.
/// </summary>
[MemoryDiagnoser]
public class OverlapBenchmarks
{
    private const int Obstacles = 10_000;
    private const float CourseHeight = 4_000f;
    private const int ObstacleLayer = 8;
    private const int ItemLayer = 9;

    private readonly int obstacleMask = LayerMask.GetMask(ObstacleLayer);
    private readonly int itemMask = LayerMask.GetMask(ItemLayer);
    private readonly int finishMask = LayerMask.GetMask(10);
    private readonly int startMask = LayerMask.GetMask(11);
    private Engine engine = null!;
    private Transform[] movers = null!;
    private Vec3[] homes = null!;
    private int frame;

    /// <summary>How many of the obstacles move each frame, by a small step as sliders and rotors do.</summary>
    [Params(0, 1_000, 10_000)]
    public int Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new HeadlessHost().Engine;
        var random = new Random(1234);
        var hexagon = new Vec2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            hexagon[i] = new Vec2(MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.6f);
        }
        var transforms = new Transform[Obstacles];
        for (var i = 0; i < Obstacles; i++)
        {
            var go = engine.CreateObject($"obstacle {i}");
            go.layer = i % 10 == 0 ? ItemLayer : ObstacleLayer;
            var home = new Vec3(random.NextSingle() * 20f - 10f, random.NextSingle() * CourseHeight, 0f);
            go.transform.localPosition = home;
            go.transform.localEulerAngles = new Vec3(0f, 0f, random.NextSingle() * 360f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<CircleCollider2D>().radius = 0.3f + random.NextSingle() * 0.5f;
                    break;
                case 1:
                    go.AddComponent<BoxCollider2D>().size = new Vec2(1f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 0.7f);
                    break;
                default:
                    go.AddComponent<PolygonCollider2D>().points = hexagon;
                    break;
            }
            transforms[i] = go.transform;
        }
        // Movers spread over the whole course, not bunched at its bottom.
        movers = new Transform[Moving];
        homes = new Vec3[Moving];
        for (var i = 0; i < Moving; i++)
        {
            movers[i] = transforms[(int)((long)i * Obstacles / Moving)];
            homes[i] = movers[i].localPosition;
        }
        for (var f = 0; f < 600; f++)
        {
            Frame(); // every cell the movers reach exists before measuring
        }
    }

    [Benchmark]
    public int Frame()
    {
        Move();
        var player = new Vec2(MathF.Sin(frame * 0.05f) * 6f, frame * 0.1f % CourseHeight);
        var physics = engine.Physics;
        var hits = 0;
        hits += physics.OverlapCircle(player, 0.25f, itemMask) is null ? 0 : 1;
        hits += physics.OverlapCircle(player, 0.25f, obstacleMask) is null ? 0 : 1;
        hits += physics.OverlapCircle(player, 0.25f, finishMask) is null ? 0 : 1;
        hits += physics.OverlapCircle(player, 0.25f, startMask) is null ? 0 : 1;
        return hits;
    }

    [Benchmark]
    public int MoveOnly()
    {
        Move();
        return frame;
    }

    [Benchmark]
    public float MoveAndPlace()
    {
        Move();
        var sum = 0f;
        for (var i = 0; i < movers.Length; i++)
        {
            sum += movers[i].localToWorld.tx;
        }
        return sum;
    }

    private void Move()
    {
        frame++;
        var t = frame * (1f / 60f);
        for (var i = 0; i < movers.Length; i++)
        {
            var phase = t + i * 0.37f;
            var home = homes[i];
            var tr = movers[i];
            tr.localPosition = new Vec3(home.x + MathF.Sin(phase) * 2f, home.y, 0f);
            tr.localEulerAngles = new Vec3(0f, 0f, phase * 45f);
            var pulse = 1f + 0.2f * MathF.Sin(phase * 2f);
            tr.localScale = new Vec3(pulse, pulse, 1f);
        }
    }
}
