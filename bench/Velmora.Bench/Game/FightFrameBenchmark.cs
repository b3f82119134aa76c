using BenchmarkDotNet.Attributes;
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
[SimpleJob(warmupCount: 2, iterationCount: 6, invocationCount: 1)]
[AsTheAppRuns]
[MedianColumn]
public class FightFrameBenchmark
{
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
