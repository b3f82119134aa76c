using BenchmarkDotNet.Attributes;
using Game;
using Velmora.Engine;

namespace Velmora.Bench.Game;

/// <summary>
/// Loading a level headless, as a retry does it: the frame that enters Loading tears the playing
/// level down, reads and builds the next one, spawns its fighters and steps them once (their shapes
/// are built there). The level's wait after spawning, and the few look-ups after it, are left out:
/// each iteration first plays on until the level is Playing again.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*LevelLoad*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 1)]
[AsTheAppRuns]
[MedianColumn]
public class LevelLoadBenchmark
{
    private HeadlessHost? _host;
    private Main? _main;

    /// <summary>The first level (one enemy) and a 1-against-4 one.</summary>
    [Params(1, 11)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        Utilities.ServiceLocator.Clear();
        // One physics step a frame, so the loading frame is exactly the step that enters Loading.
        _host = new HeadlessHost(seed: 1, new MemoryKeyValueStore()) { FrameTime = 0.02f };
        _main = GameScene.Build(_host.Scene, new GameSceneOptions { StartLevelIndex = Level - 1 });
        PlayUntilPlaying();
    }

    [IterationSetup]
    public void PlayUntilPlaying()
    {
        if (!_host!.RunUntil(() => _main!.CurrentState == Main.GameState.Playing, 600))
        {
            throw new InvalidOperationException($"level {Level} is not playing after 600 frames ({_main!.CurrentState})");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Utilities.ServiceLocator.Clear();
    }

    [Benchmark]
    public void Load()
    {
        _main!.OnClickRetryLevelButton();
        _host!.RunFrame();
        if (_main.CurrentState != Main.GameState.Loading)
        {
            throw new InvalidOperationException($"the retry did not load ({_main.CurrentState})");
        }
    }
}
