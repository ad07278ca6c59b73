using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tallwind.Leaderboard;

namespace Tallwind.Benchmarks;

/// <summary>
/// One verified run as the board service plays a post, warm: level 40's shipped replay (4,021 frames)
/// read and played on a fresh side world by the service's verifier.
/// </summary>
[MemoryDiagnoser]
public class RunVerifyBenchmarks
{
    private readonly GameRunVerifier verifier = new();
    private string levelText = "";
    private string runJson = "";

    [GlobalSetup]
    public void Setup()
    {
        var identity = ShippedLevelIndex.IdentityOf(40);
        levelText = verifier.LevelText(identity)!;
        var replay = GameResources.Packaged().LoadText("Replays/40")!;
        runJson = $$"""{"level":"{{identity}}","simulationVersion":{{SimulationVersion.Current.ToString(CultureInfo.InvariantCulture)}},"setup":{"playerSize":0},"inputs":{{replay}}}""";
        var played = verifier.Play(levelText, runJson, CancellationToken.None);
        if (!played.Completed)
        {
            throw new InvalidOperationException("Level 40's replay does not clear: " + played.Reason);
        }
    }

    [Benchmark]
    public int VerifyLevel40() => verifier.Play(levelText, runJson, CancellationToken.None).Frames;
}
