using Game;
using Velmora.Engine;

namespace Velmora.App.Playtest;

/// <summary>
/// One playtest run: the real game scene in a headless host with its own seed and data folder, the
/// scripted human on the pointer, every level of the run played once in list order (after a failed
/// level the run goes on to the next one, as the next-level button would), watched as it is fought.
/// </summary>
public static class PlaytestGame
{
    /// <summary>A level still undecided after this much real time is left unfinished for the next one.</summary>
    public const float LevelRealSecondsLimit = 240f;

    public static int LevelCount() => LevelTemplates.LoadList()?.Levels.Count ?? 0;

    public static RunRecord Play(int run, int seed, int levels, float levelRealSecondsLimit = LevelRealSecondsLimit)
    {
        // Runs side by side would drown the console; the report says what happened.
        Log.Quiet = true;
        var dataDir = Directory.CreateTempSubdirectory("velmora-playtest-").FullName;
        try
        {
            using var store = new SqliteKeyValueStore(SettingsLocation.DatabasePath(dataDir));
            using var host = new HeadlessHost(seed, store);
            return new RunRecord(run, seed, PlayLevels(host, RunSeeds.Derived(seed, 0), levels, levelRealSecondsLimit));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static List<LevelRun> PlayLevels(HeadlessHost host, int playerSeed, int levels, float levelRealSecondsLimit)
    {
        var main = GameScene.Build(host.Scene, new GameSceneOptions { StartLevelIndex = 0 });
        // Stepped on this thread alone, so runs side by side never wait on one shared solver pool; the
        // library's regular solve differs from process to process even single-threaded, the
        // deterministic one repeats exactly.
        var physics = PhysicsWorld.For(host.Scene);
        physics.MultiThreaded = false;
        physics.Deterministic = true;
        var player = new HumanPlayer(new ScriptedInput(host.Loop), playerSeed, host.FrameTime);
        var watcher = new GameObject("PlaytestWatch").AddComponent<Watcher>();
        watcher.Main = main;

        var results = new List<LevelRun>();
        main.OnLevelResult += result =>
        {
            if (watcher.Current is not { } watch)
            {
                return;
            }

            results.Add(watch.Finish(result, 0f));
            watcher.EndLevel();
            if (!result.Cleared)
            {
                // Every run plays every level once: the failed level's retry becomes the next level.
                main.LevelManager.NextLevel();
            }
        };

        var limit = host.FramesFor(levelRealSecondsLimit);
        while (results.Count < levels)
        {
            player.Frame(SightOf(main, watcher.Current));
            host.RunFrame();
            if (watcher.Current is { } watch && ++watch.Frames > limit)
            {
                // A stuck fight says nothing about the levels after it: skip on, as a player would.
                results.Add(watch.Finish(null, (float)(host.Scene.Clock.FixedTime - watcher.StartTime)));
                watcher.EndLevel();
                main.OnClickNextLevelButton();
            }
        }

        return results;
    }

    private static Sight SightOf(Main main, LevelWatch? watch)
    {
        var screen = new System.Numerics.Vector2(Screen.Width, Screen.Height);
        if (watch is null || main.CurrentState != Main.GameState.Playing || Camera.Main is not { } camera
            || watch.Level.PlayerController is not { IsDead: false } player)
        {
            return Sight.Nothing(screen);
        }

        var enemies = watch.Level.EnemyAIControllers
            .Where(e => e is { IsDead: false })
            .Select(e => e!.ControlCharacter.SpinePosition);
        return Sight.Through(camera, playing: true, player.ControlCharacter.SpinePosition, enemies);
    }

    /// <summary>Starts a level's watch when the game starts the level, and steps it with the physics.</summary>
    private sealed class Watcher : Component
    {
        public Main Main { get; set; } = null!;
        public LevelWatch? Current { get; private set; }
        public double StartTime { get; private set; }
        private Level? _watched;

        public void EndLevel()
        {
            Current?.Dispose();
            Current = null;
        }

        protected override void FixedUpdate()
        {
            if (Main.CurrentState != Main.GameState.Playing || Main.LevelManager.CurrentLevel is not { IsStartedLevel: true } level)
            {
                return;
            }

            if (!ReferenceEquals(level, _watched))
            {
                _watched = level;
                EndLevel();
                Current = new LevelWatch(level, Main.LevelManager.CurrentLevelIndex, Main.LevelManager.CurrentLevelName ?? level.Name);
                StartTime = Time.FixedTime;
            }

            if (Current is { } watch && !level.IsCleared && !level.IsFailed)
            {
                watch.Step(Time.FixedDeltaTime);
            }
        }

        protected override void OnDestroy() => EndLevel();
    }
}
