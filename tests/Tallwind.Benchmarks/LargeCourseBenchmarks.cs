using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tallwind.Platform;
using Tallwind.Testing;

namespace Tallwind.Benchmarks;

/// <summary>
/// The 100,000-obstacle course (16,667 rows of six obstacles and an item) built as the game builds it: the
/// old in-game scene goes, the new one is made and its start-up frame parses and places every element. The
/// collector runs as in the desktop program (no background collections), and each build is one operation.
/// </summary>
[MemoryDiagnoser]
[GcConcurrent(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 7)]
public class LargeCourseBenchmarks
{
    private HeadlessHost host = null!;

    [Params(16_667)]
    public int rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var resources = new OverlayResources(GameResources.Packaged());
        resources.Set("Levels/1", StressCourse.Level(rows, lives: 3));
        host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: resources);
        ScreensContent.BuildPersistent(host.Engine);
        host.Engine.Scenes.Register("Ingame", e =>
        {
            EffectsContent.BuildEffectManager(e);
            GameplayContent.Build(e, 0, EffectsContent.BuildBlastParticles(e));
        });
        host.Engine.Scenes.LoadScene("Ingame");
        host.Step(1);
    }

    [Benchmark]
    public void BuildLevel()
    {
        host.Engine.Scenes.LoadScene("Ingame");
        host.Step(1);
    }
}
