using BenchmarkDotNet.Attributes;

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
}
