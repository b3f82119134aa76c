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
    private const string Saved = "saved ";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_every_record_from_one_whole_save()
    {
        var path = _folder.File(SettingsLocation.FileName);
        var random = new Random(1234);
        for (var trial = 0; trial < Trials; trial++)
        {
            var lastReported = KillWhileSaving(path, trial == 0 ? 0 : random.Next(1, 300));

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

    /// <summary>Starts the writer, kills it <paramref name="afterMs"/> after its first save, returns the last save it reported.</summary>
    private static int KillWhileSaving(string path, int afterMs)
    {
        using var writer = StoreProbe.Start("loop", path, Records.ToString(CultureInfo.InvariantCulture));
        var lines = new List<string>();
        try
        {
            var first = writer.StandardOutput.ReadLine();
            if (first?.StartsWith(Saved, StringComparison.Ordinal) != true)
            {
                writer.Kill();
                Assert.Fail($"the writer never saved: {first}{writer.StandardError.ReadToEnd()}");
            }

            lines.Add(first);
            Thread.Sleep(afterMs);
        }
        finally
        {
            writer.Kill();
            writer.WaitForExit();
        }

        // A line cut off by the kill is no report.
        lines.AddRange(writer.StandardOutput.ReadToEnd().Split('\n').SkipLast(1));
        return int.Parse(lines.Last(l => l.StartsWith(Saved, StringComparison.Ordinal))[Saved.Length..], CultureInfo.InvariantCulture);
    }
}
