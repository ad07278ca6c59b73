using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

namespace Tallwind.Benchmarks;

/// <summary>
/// What the game asks of a painter in one frame of a shipped level, every layer composed (the sky, the
/// canvases, the world, a notice over it), into a painter that draws nothing: the game's own cost of drawing.
/// </summary>
[MemoryDiagnoser]
public class DrawnFrameBenchmarks
{
    private readonly DiscardingPainter painter = new(540, 960);
    private HeadlessHost host = null!;

    [Params(1, 5)]
    public int level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        GameScenes.Register(host.Engine);
        GameScenes.StartAtLevel(host.Engine, level);
        host.PressWorld(new Vec2(0f, 3f));
        host.Step(600);
        NoticeView.Create(host.Engine).Show("Saved data was damaged and has been set aside; starting fresh.");
        host.Step(1);
    }

    [Benchmark]
    public void DrawFrame() => host.Engine.Composer.Compose(host.Engine, painter);
}
