using System.Globalization;
using Velmora.StoreProbe;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// A child process saves generation after generation of records and is killed at seeded random
/// moments. Every reopen must find each record as the last save it reported or the one it was
/// making: never torn, never a mix of two saves, never a reported save missing.
/// </summary>
public sealed class SettingsKillTrialTests : IDisposable
{
    private const int Trials = 24;
    private const int Records = 4;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_every_record_from_one_whole_save()
    {
        var path = _folder.File(SettingsLocation.FileName);
        var random = new Random(1234);
        for (var trial = 0; trial < Trials; trial++)
        {
            var lastReported = KillTrial.KillWhileSaving(trial == 0 ? 0 : random.Next(1, 300), "loop", path, Records.ToString(CultureInfo.InvariantCulture));

            using var log = new LogCapture();
            using (var store = new SqliteKeyValueStore(path))
            {
                var generation = store.GetInt(LoopValues.GenerationKey, -1);
                Assert.InRange(generation, lastReported, lastReported + 1);
                for (var record = 0; record < Records; record++)
                {
                    var value = store.GetString(LoopValues.RecordKey(record), "<missing>");
                    Assert.True(value == LoopValues.Value(generation, record), $"trial {trial}: record {record} is not from save {generation} ({value.Length} characters, ends '{value[^Math.Min(12, value.Length)..]}')");
                }
            }

            Assert.Empty(log.Entries);
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }
}
