namespace Velmora.App.Playtest;

/// <summary>
/// Each run's seed from the playtest seed and the run's number: well spread (neighbouring runs get
/// unrelated seeds), the same on every machine, and independent of how many runs are played.
/// </summary>
public static class RunSeeds
{
    public static int ForRun(int playtestSeed, int runIndex) =>
        (int)(Mix(((ulong)(uint)playtestSeed << 32) | (uint)runIndex) & int.MaxValue);

    /// <summary>A second, unrelated seed from a run's seed (the scripted player's own generator).</summary>
    public static int Derived(int seed, int stream) => ForRun(seed, stream + 1_000_003);

    // SplitMix64's finaliser: every input bit reaches every output bit.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
