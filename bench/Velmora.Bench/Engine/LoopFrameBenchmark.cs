/*
 * Times one HeadlessHost frame while the spawned Ticker components add to private sums in their
 * step and update hooks. Setup creates the host before the objects, then runs ten frames so that
 * the first ones stay out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench.Engine;

/// <summary>One frame of the loop (one physics step) over a scene of 1000 ticking components.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class LoopFrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameTime = 0.02f };
        for (var i = 0; i < Components; i++)
        {
            var go = new GameObject($"ticker {i}");
            go.AddComponent<Ticker>();
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    private sealed class Ticker : Component
    {
        private float _sum;

        protected internal override void Update() => _sum += Time.DeltaTime;

        protected internal override void FixedUpdate() => _sum += Time.FixedDeltaTime;

        /// <summary>
        /// Halving once a frame keeps the sum bounded, however many frames are run.
        /// </summary>
        protected internal override void LateUpdate() => _sum *= 0.5f;
    }
}
