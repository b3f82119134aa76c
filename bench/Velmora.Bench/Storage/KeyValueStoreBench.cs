/*
 * Times the parts of a save separately: turning a small record into JSON, reading it back, and
 * setting one integer followed by a save. Setup fills a store in a fresh temporary folder with 50
 * keys of 200 characters, so the timed saves meet a store that already holds data. Cleanup
 * disposes the store before it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench.Storage;

/// <summary>What a save costs the frame it happens in: the save record's JSON and one durable commit.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class KeyValueStoreBench
{
    public sealed class SaveRecord
    {
        public int LevelIndex;
    }

    private readonly SaveRecord _record = new() { LevelIndex = 42 };
    private string _folder = string.Empty;
    private SqliteKeyValueStore _store = null!;
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(Path.Combine(_folder, SettingsLocation.FileName));
        for (var i = 0; i < 50; i++)
        {
            _store.SetString("key" + i, new string('x', 200));
        }

        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public string RecordToJson() => JsonRecords.ToJson(_record);

    [Benchmark]
    public SaveRecord? RecordFromJson() => JsonRecords.FromJson<SaveRecord>("{\"LevelIndex\":42}");

    [Benchmark]
    public void SetOneKeyAndSave()
    {
        // Incrementing first makes each value differ from the one saved before it.
        _store.SetInt("SAVE_DATA_KEY", ++_level);
        _store.Save();
    }
}
