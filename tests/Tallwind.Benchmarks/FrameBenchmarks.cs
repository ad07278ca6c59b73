/*
 * Measures the engine's per-frame work on scripts and coroutines. Setup builds the objects and
 * steps the host so that every Spinner has started its loop before timing begins; Frame then
 * advances that same host, so state carries over between calls.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tallwind.Platform;

namespace Tallwind.Benchmarks;

/// <summary>One engine frame of 1,000 objects, each with a component stepping every frame and a running sequence.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var go = host.Engine.CreateObject($"spinner{i}");
            go.AddComponent<Spinner>();
        }
        host.Step(3);
    }

    [Benchmark]
    public void Frame() => host.Engine.Frame();

    private sealed class Spinner : Component
    {
        /// <summary>
        /// One wait object shared by all spinners, so pausing adds no allocation of its own to the
        /// memory figures.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);

        protected override void Start() => StartCoroutine(Loop());

        protected override void Update() => transform.localEulerAngles = new Vec3(0f, 0f, transform.localEulerAngles.z + 1f);

        private IEnumerator Loop()
        {
            // Never ends, so the sequences stay alive however many frames are measured.
            while (true)
            {
                for (var i = 0; i < 10; i++)
                {
                    transform.localPosition = new Vec3(transform.localPosition.x + 0.01f, 0f, 0f);
                    yield return null;
                }
                yield return Pause;
            }
        }
    }
}
