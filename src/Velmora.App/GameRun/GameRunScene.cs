using Game;
using Velmora.App.Playtest;
using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.GameRun;

/// <summary>
/// The game itself as the app runs it: the game scene, with the scripted player of <c>--autoplay</c>,
/// <c>--level N</c> to start elsewhere in the list and <c>--levels N</c> to end after N results.
/// </summary>
public sealed class GameRunScene : ISandbox
{
    private readonly List<LevelResult> _results = new();
    private Main? _main;
    private StepClock? _clock;
    private LoadFrames? _loads;
    private int? _levelLimit;

    public string Name => "game";

    public IReadOnlyList<LevelResult> Results => _results;

    // The result screen and the next level's loading are part of a level: the run ends once the
    // last result has been shown and the next level is loading.
    public bool IsFinished => _levelLimit is { } limit && _results.Count >= limit && _main?.CurrentState == Main.GameState.Loading;

    public void Build(SandboxContext context)
    {
        _levelLimit = context.Options.Levels;
        _clock = new GameObject("StepClock").AddComponent<StepClock>();
        // The world's step comes first among the step systems, so the clock's reading includes it.
        PhysicsWorld.For(context.Scene);
        context.Scene.AddFixedStepSystem(_clock);
        InstallLocalServices(context);
        _main = GameScene.Build(context.Scene, new GameSceneOptions { StartLevelIndex = context.Options.Level - 1 });
        _main.OnLevelResult += _results.Add;
        new GameObject("FightFrames").AddComponent<FightFrames>().Initialize(_main, context.Loop.Meter);
        _loads = new GameObject("LoadFrames").AddComponent<LoadFrames>();
        _loads.Initialize(_main);
        if (!context.Headless)
        {
            new GameObject("PlayerScreenProbe").AddComponent<PlayerScreenProbe>()._main = _main;
        }

        if (context.Autoplay)
        {
            new GameObject("AutoPlayer").AddComponent<AutoPlayer>().Initialize(_main, new ScriptedInput(context.Loop));
        }
    }

    /// <summary>The desktop's ad network, analytics and attribution, with the event store beside the stored settings.</summary>
    private static void InstallLocalServices(SandboxContext context)
    {
        if (context.Scene.Store is SqliteKeyValueStore settings)
        {
            LocalSdks.Install(context.Scene, Path.GetDirectoryName(settings.FilePath)!, context.Options.Seed, adsCloseByThemselves: context.Headless);
        }
    }

    public void AddResults(IDictionary<string, object?> result)
    {
        if (_main is null)
        {
            return;
        }

        result["levels_played"] = _results.Count;
        result["levels_cleared"] = _results.Count(r => r.Cleared);
        result["levels_failed"] = _results.Count(r => !r.Cleared);
        result["level_results"] = _results.Select(r => new Dictionary<string, object?>
        {
            ["level"] = r.LevelIndex + 1,
            ["name"] = r.Name,
            ["result"] = r.Cleared ? "cleared" : "failed",
            ["seconds"] = Math.Round(r.Seconds, 2),
            ["enemies"] = r.Enemies,
            ["ring_outs"] = r.RingOuts,
            ["hits"] = r.Hits,
            ["chunks_destroyed"] = r.ChunksDestroyed,
        }).ToList();
        result["hits"] = _results.Sum(r => r.Hits);
        result["hit_effects"] = _results.Sum(r => r.HitEffects);
        result["chunks_destroyed"] = _results.Sum(r => r.ChunksDestroyed);
        result["ring_outs"] = _results.Sum(r => r.RingOuts);
        result["stored_level_index"] = _main.SaveData?.SaveDataModel.LevelIndex;
        result["current_level"] = _main.LevelManager.CurrentLevelIndex + 1;
        result["interstitials_offered"] = _main.InterstitialsOffered;
        result["step_ms_median"] = Math.Round(_clock?.MedianMilliseconds() ?? 0, 4);
        if (_loads is { Milliseconds.Count: > 0 } loads)
        {
            result["load_frames"] = loads.Milliseconds.Count;
            result["load_frame_ms_median"] = Math.Round(Percentiles.Median(loads.Milliseconds) ?? 0, 2);
            result["load_frame_ms_max"] = Math.Round(loads.Milliseconds.Max(), 2);
        }
    }
}
