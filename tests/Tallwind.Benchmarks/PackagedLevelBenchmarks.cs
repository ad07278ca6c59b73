using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

namespace Tallwind.Benchmarks;

/// <summary>
/// The shipped levels as a player meets them: one frame of the running "Ingame" scene (every obstacle
/// moving, the player's contact queries, the camera, the views), and the level build of its start-up frame.
/// </summary>
[MemoryDiagnoser]
public class PackagedLevelBenchmarks
{
    private HeadlessHost host = null!;

    [Params(1, 3, 5, 20, 40)]
    public int level { get; set; }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        host = Start(level);
        // Climb a little and let every obstacle reach its loop before measuring.
        host.PressWorld(new Vec2(0f, 3f));
        host.Step(600);
    }

    [Benchmark]
    public void Frame() => host.Engine.Frame();

    [GlobalSetup(Target = nameof(BuildLevel))]
    public void SetupBuild() => host = Start(level);

    /// <summary>Reloading "Ingame" and running its start-up frame, where the level is parsed and placed.</summary>
    [Benchmark]
    public void BuildLevel()
    {
        host.Engine.Scenes.LoadScene(SceneNames.Ingame);
        host.Step(1);
    }

    private static HeadlessHost Start(int level)
    {
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        GameScenes.Register(host.Engine);
        GameScenes.StartAtLevel(host.Engine, level);
        host.Step(1);
        return host;
    }
}
