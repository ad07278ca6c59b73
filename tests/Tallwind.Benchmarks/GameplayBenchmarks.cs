using BenchmarkDotNet.Attributes;
using Tallwind.Platform;
using Tallwind.Testing;

namespace Tallwind.Benchmarks;

/// <summary>
/// The in-game scene at work: building a level in its start-up frame, and one frame of a level that runs,
/// with every obstacle kind moving, items pulsing and the player falling through empty sky above them.
/// Rows of six obstacles and an item; 40 rows is a long shipped level, 400 a stress course, and 1700
/// rows the 10,000-obstacle stress level of the frame budget. The frame is measured with the player far
/// above the course and with the player climbing through it.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    private HeadlessHost running = null!;
    private string level = "";

    [Params(40, 400, 1700)]
    public int rows { get; set; }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        level = StressCourse.Level(rows, lives: 3);
        running = Start(level);
        var player = SceneSingletons.Player(running.Engine)!;
        player.transform.position = new Vec3(0f, 100_000f, 0f);
        running.PressWorld(new Vec2(0f, 100_000f));
        running.Step(1200);
    }

    [Benchmark]
    public void Frame() => running.Engine.Frame();

    // Climbing: the player rises 3 units a second from the middle of the course for 300 units, then starts
    // the stretch again, so parts wake ahead of it, catch up, and fall asleep behind it.
    private const float ClimbPerFrame = 0.05f;
    private const float ClimbStretch = 300f;
    private float climbFrom;
    private float height;
    private PlayerController player = null!;

    [GlobalSetup(Target = nameof(ClimbingFrame))]
    public void SetupClimbing()
    {
        running = Start(StressCourse.Level(rows, lives: 3));
        // The player is carried rather than jumping, so it plays no part but its height.
        player = SceneSingletons.Player(running.Engine)!;
        player.enabled = false;
        climbFrom = MathF.Max(0f, rows * 6f * 0.5f - ClimbStretch * 0.5f);
        height = climbFrom;
        for (var i = 0; i < 1200; i++)
        {
            ClimbingFrame();
        }
    }

    [Benchmark]
    public void ClimbingFrame()
    {
        height += ClimbPerFrame;
        if (height > climbFrom + ClimbStretch)
        {
            height = climbFrom;
        }
        player.transform.position = new Vec3(0f, height, 0f);
        running.Engine.Frame();
    }

    [GlobalSetup(Target = nameof(BuildLevel))]
    public void SetupBuild() => running = Start(StressCourse.Level(rows, lives: 3));

    /// <summary>
    /// Loading "Ingame" again and running its start-up frame: the old scene goes, the new one is made,
    /// the level is parsed and every element placed, and play begins. The long-lived screens stay.
    /// </summary>
    [Benchmark]
    public void BuildLevel()
    {
        running.Engine.Scenes.LoadScene("Ingame");
        running.Step(1);
    }

    private static HeadlessHost Start(string text)
    {
        var resources = new OverlayResources(GameResources.Packaged());
        resources.Set("Levels/1", text);
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: resources);
        var engine = host.Engine;
        ScreensContent.BuildPersistent(engine);
        engine.Scenes.Register("Ingame", e =>
        {
            EffectsContent.BuildEffectManager(e);
            GameplayContent.Build(e, 0, EffectsContent.BuildBlastParticles(e));
        });
        engine.Scenes.LoadScene("Ingame");
        host.Step(1);
        return host;
    }
}
