using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

namespace Tallwind.Benchmarks;

/// <summary>
/// Practice going back to a checkpoint on a shipped level played by its packaged replay: the fade after the hit
/// (a quarter of a second of frames) and the way back, where the level is built afresh and its frames up to the
/// checkpoint run unseen. The checkpoint stands <see cref="seconds"/> into the level.
/// </summary>
[MemoryDiagnoser]
public class PracticeBenchmarks
{
    private HeadlessHost host = null!;
    private PracticeHandler practice = null!;

    [Params(40)]
    public int level { get; set; }

    [Params(10, 30, 60)]
    public int seconds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: GameResources.Packaged());
        GameScenes.Register(host.Engine);
        practice = PracticeStart.Begin(host.Engine, level);
        host.Engine.Scenes.LoadScene(SceneNames.Ingame);
        using var replay = JsonDocument.Parse(GameResources.Packaged().LoadText($"Replays/{level}")!);
        var taps = replay.RootElement.EnumerateArray().ToDictionary(t => t.GetProperty("frame").GetInt32(), t => t.GetProperty("x").GetSingle());
        var frames = seconds * 60;
        for (var i = 0; i < frames * 2 && practice.attemptFrame < frames; i++)
        {
            if (taps.TryGetValue(practice.attemptFrame + 1, out var x))
            {
                host.PressAt(host.NextFrame, ScriptPoint.WorldX(x));
            }
            if (practice.attemptFrame + 1 == frames)
            {
                host.PressKey(Key.C);
            }
            host.Step(1);
        }
        if (practice.lastCheckpoint < frames - 1)
        {
            throw new InvalidOperationException($"No checkpoint at {seconds} s of level {level}: the replay ends at frame {practice.attemptFrame}.");
        }
    }

    [Benchmark]
    public void HitAndGoBack()
    {
        using var world = host.Engine.Enter();
        practice.OnHit();
        while (practice.isGoingBack)
        {
            host.Step(1);
        }
    }
}
