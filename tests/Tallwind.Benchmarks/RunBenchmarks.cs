using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

namespace Tallwind.Benchmarks;

/// <summary>
/// A run verified as the board verifies it: level 40's shipped replay (its longest, about 4,000 run frames) played on
/// a fresh side world of its own, from the world's making to the level completed.
/// </summary>
[MemoryDiagnoser]
public class RunBenchmarks
{
    private string levelText = "";
    private Run run = null!;

    [GlobalSetup]
    public void Setup()
    {
        var resources = GameResources.Packaged();
        levelText = resources.LoadText("Levels/40")!;
        if (!RunJson.TryRead(resources.LoadText("Replays/40")!, out run, out var problem))
        {
            throw new InvalidOperationException(problem);
        }
        if (!RunPlayer.Play(levelText, run, RunLimits.Default).completed)
        {
            throw new InvalidOperationException("Level 40's replay no longer completes it.");
        }
    }

    [Benchmark]
    public RunOutcome VerifyLevel40Replay() => RunPlayer.Play(levelText, run, RunLimits.Default);

    /// <summary>
    /// Eight plays at once, as the board runs them: a time per play, so verified runs a second with eight at once are
    /// 1 s over it. Each thread makes its own worlds; only the level text and the packaged texts are shared.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 8)]
    public void VerifyEightAtOnce() => Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => RunPlayer.Play(levelText, run, RunLimits.Default));

    /// <summary>The side world made and its level built: the attempt's first frame, before any input.</summary>
    [Benchmark]
    public int Level40WorldSetup()
    {
        var simulation = new GameSimulation(new SimulationOptions(levelText, [], 10, 1.0 / 60.0, new MemoryKeyValueStore(), null) { Run = run, Unwatched = true });
        simulation.Begin();
        simulation.StepFrame();
        return simulation.FramesRun;
    }
}
