using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Game;
using Velmora.Engine;

namespace Velmora.Bench.Game;

/// <summary>
/// Headless frames of the 1-against-4 level while it is fought: the whole loop (the enemies' routine
/// attacking the player, swords through chunks, debris, effects, camera) from half a second after
/// the level starts playing, one second of frames an operation. Each iteration starts the level
/// afresh so every operation sees the same fight. Allocated is per frame, all threads.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(AsTheAppRuns))]
[MedianColumn]
public class FightFrameBenchmark
{
    /// <summary>
    /// Code compiled optimized on its first call, as the app has it: under the default quick JIT each
    /// fresh level's first second ran methods still waiting to be optimized, and the figure measured
    /// that wait (0.7-2.3 ms a frame, varying run to run) instead of the frame.
    /// </summary>
    private sealed class AsTheAppRuns : ManualConfig
    {
        public AsTheAppRuns() => AddJob(Job.Default
            .WithWarmupCount(2).WithIterationCount(6).WithInvocationCount(1).WithUnrollFactor(1)
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJit", "0")));
    }

    private const int FramesPerOperation = 60;
    private HeadlessHost? _host;

    [Params(11)]
    public int Level { get; set; }

    [IterationSetup]
    public void Setup()
    {
        Log.Quiet = true;
        Utilities.ServiceLocator.Clear();
        _host = new HeadlessHost(seed: 1, new MemoryKeyValueStore());

        // Stepped on one thread, so every run fights the same fight.
        PhysicsWorld.For(_host.Scene).MultiThreaded = false;
        var main = GameScene.Build(_host.Scene, new GameSceneOptions { StartLevelIndex = Level - 1 });
        if (!_host.RunUntil(() => main.CurrentState == Main.GameState.Playing, 600))
        {
            throw new InvalidOperationException($"level {Level} is not playing after 600 frames ({main.CurrentState})");
        }

        _host.RunFrames(30);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Utilities.ServiceLocator.Clear();
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public void FightFrame() => _host!.RunFrames(FramesPerOperation);
}
