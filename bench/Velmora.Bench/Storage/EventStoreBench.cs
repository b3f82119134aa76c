using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench.Storage;

/// <summary>
/// What the event store costs the frame: appending a frame's rows and handing them to the writer,
/// against a free file and against one another process holds locked (the writer waits, the frame not).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class EventStoreBench
{
    private const string Parameters = "{\"level_time\":12.5,\"avg_frame_time\":0.016666,\"total_play_time\":301.25,\"level_number\":3}";

    private string _folder = string.Empty;
    private EventStore _store = null!;
    private Microsoft.Data.Sqlite.SqliteConnection? _locker;

    [Params(false, true)]
    public bool Locked { get; set; }

    [Params(1, 20)]
    public int RowsPerFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(_folder, EventStore.FileName);
        using (var first = new EventStore(path, "setup"))
        {
            first.Append("analytics", "setup", "{}");
        }

        _store = new EventStore(path, "bench", maxHeldRows: 1_000_000);
        if (Locked)
        {
            _locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            _locker.Open();
            using var begin = _locker.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _locker?.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void AppendFrameAndHandOver()
    {
        for (var i = 0; i < RowsPerFrame; i++)
        {
            _store.Append("analytics", "level_end", Parameters);
        }

        _store.EndFrame();
    }
}
