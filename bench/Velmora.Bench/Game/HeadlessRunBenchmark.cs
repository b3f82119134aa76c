using BenchmarkDotNet.Attributes;
using Velmora.App.GameRun;
using Velmora.App.Hosting;
using Velmora.Engine;

namespace Velmora.Bench.Game;

/// <summary>
/// The app's own headless run of the 1-against-4 level, in-process: `--headless --autoplay --level 11
/// --seconds 20 --seed 1` with the kit's services, the event store and the scripted player, stepped as
/// the app steps it. One operation is the whole run (the level load included, as the result line's
/// wall_seconds includes it); the mean is per frame, so 1/60 s times the run's game/real time ratio
/// over the mean is its game seconds per wall second. Unlike <see cref="FightFrameBenchmark"/>, the
/// player fights back, and the clashes (chunks broken loose, debris, hundreds of contacts) are in it.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*HeadlessRun*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MedianColumn]
public class HeadlessRunBenchmark
{
    private const int Seconds = 20;
    private const int FramesPerRun = Seconds * 60;
    private string _dataDir = "";

    [IterationSetup]
    public void Setup()
    {
        Log.Quiet = true;
        Utilities.ServiceLocator.Clear();
        _dataDir = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        Utilities.ServiceLocator.Clear();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public void AutoplayFrame()
    {
        var options = new AppOptions { Headless = true, Autoplay = true, Level = 11, Seconds = Seconds, Seed = 1, DataDir = _dataDir };
        using var store = new SqliteKeyValueStore(SettingsLocation.DatabasePath(_dataDir));
        var output = new StringWriter();
        if (SceneRunner.RunHeadless(options, new GameRunScene(), store, output) != 0 || !output.ToString().StartsWith(RunResult.Prefix, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the run did not finish with its result line: {output}");
        }
    }
}
