/*
 * Builds the complete game scene in a headless host and gives tests short ways to run it, end a
 * level and read the save. Construction order matters: log capture starts first, then the store,
 * the host and the scene, and the level list is replaced before a frame can load from it. Tests
 * then alternate between causing something, such as KillEnemies, and running frames until the game
 * has reacted.
 */
using Game;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.game.Flow;

/// <summary>The whole game scene in the headless host, on a store the test owns, with its log captured.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly LogCapture _log = new();

    public GameFixture(IKeyValueStore? store = null, IReadOnlyList<string>? levels = null, int? startLevelIndex = null, int seed = 1)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost(seed, Store);
        // On one thread, scheduling cannot change the outcome of a physics step between runs.
        PhysicsWorld.For(Host.Scene).MultiThreaded = false;
        Main = GameScene.Build(Host.Scene, new GameSceneOptions { StartLevelIndex = startLevelIndex });
        if (levels is not null)
        {
            Main.LevelManager._levelList = new LevelListScriptableObject { Levels = levels.ToList() };
        }
    }

    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }
    public Main Main { get; }
    public Level Level => Main.LevelManager.CurrentLevel ?? throw new InvalidOperationException("no level loaded");
    public List<LogEntry> Lines => _log.Lines;
    public IEnumerable<string> Messages => _log.Lines.Select(l => l.Message);

    /// <summary>Runs until the game is playing a level.</summary>
    public void RunUntilPlaying(int maxFrames = 200) => RunUntil(() => Main.CurrentState == Main.GameState.Playing, maxFrames, "playing");

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        // A timeout fails the test with the state the game was stuck in, instead of letting later
        // asserts fail obscurely.
        if (!Host.RunUntil(condition, maxFrames))
        {
            throw new Xunit.Sdk.XunitException($"not {what} after {maxFrames} frames (state {Main.CurrentState})");
        }
    }

    /// <summary>Runs frames until at least one physics step has run.</summary>
    public void RunStep()
    {
        // Counts steps rather than frames, and stops after 10 frames even if no step came.
        var steps = Host.Scene.Clock.FixedStepCount;
        Host.RunUntil(() => Host.Scene.Clock.FixedStepCount > steps, 10);
    }

    public void KillEnemies()
    {
        foreach (var enemy in Level.EnemyAIControllers)
        {
            // Entries may be null and are passed over. The game state changes only in later
            // frames, so callers run on afterwards.
            enemy?.ControlCharacter.ControlDestructibleVoxelRagdoll.Dead();
        }
    }

    public void KillPlayer() => Level.PlayerController!.ControlCharacter.ControlDestructibleVoxelRagdoll.Dead();

    /// <summary>
    /// Loads the save anew, so it shows what was stored and not the level being played; it is 0
    /// while nothing was saved.
    /// </summary>
    public int StoredLevelIndex() => Velmora.SaveData.Load().SaveDataModel.LevelIndex;

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
        // The locator is static, so services left in it would reach the next fixture.
        Utilities.ServiceLocator.Clear();
    }
}
