using Game;

namespace Velmora.App.Playtest;

/// <summary>Watches one level while it is fought: its fighters and their hits, until the game decides it.</summary>
public sealed class LevelWatch : IDisposable
{
    private readonly List<FighterWatch> _fighters;
    private readonly HitWatch _hits;

    /// <summary>Call when the level starts, its fighters standing where they were spawned.</summary>
    public LevelWatch(Level level, int levelIndex, string name)
    {
        Level = level;
        LevelIndex = levelIndex;
        Name = name;
        _fighters = level.ParticipantControllers.Select(c => new FighterWatch(c.ControlCharacter)).ToList();
        _hits = new HitWatch(level.GameObject.Scene, _fighters.Select(f => f.Character));
    }

    public Level Level { get; }
    public int LevelIndex { get; }
    public string Name { get; }

    /// <summary>Real frames since the level started.</summary>
    public int Frames { get; set; }

    public void Step(float seconds)
    {
        foreach (var fighter in _fighters)
        {
            fighter.Step(seconds);
        }
    }

    /// <summary>The level's line in the report, from the game's result (null: it ran out of time).</summary>
    public LevelRun Finish(LevelResult? result, float unfinishedSeconds) => new()
    {
        Level = LevelIndex + 1,
        Name = result?.Name ?? Name,
        Result = result is null ? LevelRun.Unfinished : result.Cleared ? LevelRun.Cleared : LevelRun.Failed,
        Seconds = Math.Round(result?.Seconds ?? unfinishedSeconds, 3),
        Enemies = result?.Enemies ?? Level.EnemyCount,
        Hits = _hits.Hits,
        ChunksDestroyed = _fighters.Sum(f => f.ChunksDestroyed),
        AliveSeconds = Math.Round(_fighters.Sum(f => f.AliveSeconds), 3),
        UprightSeconds = Math.Round(_fighters.Sum(f => f.UprightSeconds), 3),
        HitsWithParticle = _hits.HitsWithParticle,
        HitsWithHitStop = _hits.HitsWithHitStop,
        HitsWithShake = _hits.HitsWithShake,
        RingOuts = result?.RingOuts ?? _fighters.Count(f => f.RingOut),
    };

    public void Dispose() => _hits.Dispose();
}
