using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tallwind.Platform;
using Tallwind.Solving;

namespace Tallwind.Benchmarks;

/// <summary>
/// The solver's steps on level 40, held 2,000 frames up its shipped replay: a second of play put back to the held
/// frame (what each candidate of the search costs), a new copy made from the objects of a spent one, and the run
/// held again from the objects of a spent snapshot.
/// </summary>
[MemoryDiagnoser]
public class HeldWorldBenchmarks
{
    private const int HeldAt = 2000;

    private WorldSnapshot<LevelRun> held = null!;
    private WorldCopy<LevelRun> copy = null!;
    private WorldSnapshot<LevelRun>? spent;

    [GlobalSetup]
    public void Setup()
    {
        var resources = GameResources.Packaged();
        using var replay = JsonDocument.Parse(resources.LoadText("Replays/40")!);
        var taps = replay.RootElement.EnumerateArray().ToList();
        var frames = taps.Select(t => t.GetProperty("frame").GetInt32()).ToArray();
        var xs = taps.Select(t => t.GetProperty("x").GetSingle()).ToArray();
        var pool = new WorkerPool(resources.LoadText("Levels/40")!, 1);
        held = pool.Hold([(pool.Start, frames, xs, [HeldAt], null)])![0][0]
            ?? throw new InvalidOperationException("Level 40's replay no longer reaches its frame 2,000.");
        copy = held.Copy();
    }

    [Benchmark]
    public void SecondPlayedAndPutBack()
    {
        var run = copy.world;
        for (var i = 0; i < 60; i++)
        {
            run.Step(i == 20 ? 2.5f : float.NaN);
        }
        copy.Rewind();
    }

    [Benchmark]
    public int CopyMadeAgain()
    {
        copy = held.Copy(reuse: copy);
        return copy.world.Frame;
    }

    [Benchmark]
    public int HeldAgain()
    {
        spent = WorldSnapshot<LevelRun>.Take(copy.world, recycle: spent);
        return spent.objectCount;
    }
}
