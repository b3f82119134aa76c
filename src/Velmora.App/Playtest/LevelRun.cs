namespace Velmora.App.Playtest;

/// <summary>How one level of one run went, as the game reported it and as the watchers saw it.</summary>
public sealed record LevelRun
{
    public const string Cleared = "cleared";
    public const string Failed = "failed";

    /// <summary>Neither cleared nor failed within the time a run gives one level.</summary>
    public const string Unfinished = "unfinished";

    /// <summary>1-based position in the level list.</summary>
    public int Level { get; init; }

    public string Name { get; init; } = "";
    public string Result { get; init; } = Unfinished;
    public double Seconds { get; init; }
    public int Enemies { get; init; }

    /// <summary>Hits a character accepted (while attacking, on another fighter's chunk).</summary>
    public int Hits { get; init; }

    public int ChunksDestroyed { get; init; }

    /// <summary>Game seconds the level's fighters were alive, added over fighters.</summary>
    public double AliveSeconds { get; init; }

    /// <summary>Of <see cref="AliveSeconds"/>, those with the pelvis above 70 % of its rest height.</summary>
    public double UprightSeconds { get; init; }

    /// <summary>Accepted hits whose burst of hit effects showed a particle, a hit stop, a camera shake.</summary>
    public int HitsWithParticle { get; init; }

    public int HitsWithHitStop { get; init; }
    public int HitsWithShake { get; init; }

    /// <summary>Fighters that died by leaving the arena.</summary>
    public int RingOuts { get; init; }
}

/// <summary>One game of the playtest: its seed and every level it played, in order.</summary>
public sealed record RunRecord(int Run, int Seed, IReadOnlyList<LevelRun> Levels);
