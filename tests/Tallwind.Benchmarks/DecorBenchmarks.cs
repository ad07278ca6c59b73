using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

namespace Tallwind.Benchmarks;

/// <summary>
/// What the long-lived decoration adds to every frame: the cycling background (its tweens, its particles
/// kept at the camera, the pictures it draws or skips) and the desktop key handler, over an empty scene.
/// </summary>
[MemoryDiagnoser]
public class DecorBenchmarks
{
    private HeadlessHost bare = null!;
    private HeadlessHost decorated = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = Scene(decorate: false);
        decorated = Scene(decorate: true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => bare.Engine.Frame();

    [Benchmark]
    public void FrameWithBackgroundAndKeys() => decorated.Engine.Frame();

    private static HeadlessHost Scene(bool decorate)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        if (decorate)
        {
            BackgroundContent.Build(engine);
            engine.CreateObject("KeyboardInput").AddComponent<KeyboardInputHandler>();
        }
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>();
        // Past the first hold, so a fade is under way and particles are out.
        host.StepSeconds(BackgroundContent.HoldSeconds + 1.0);
        return host;
    }
}
