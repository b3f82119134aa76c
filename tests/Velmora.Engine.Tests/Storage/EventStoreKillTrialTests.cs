using Velmora.StoreProbe;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// A child process appends frame after frame of events and is killed at seeded random moments. Every
/// reopen must read every row the writer reported committed, each whole and in order, and whole frames
/// only (a frame is written in one transaction): nothing torn, nothing missing.
/// </summary>
public sealed class EventStoreKillTrialTests : IDisposable
{
    private const int Trials = 24;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_every_reported_row_whole_and_in_order()
    {
        var path = _folder.File(EventStore.FileName);
        var random = new Random(2468);
        for (var trial = 0; trial < Trials; trial++)
        {
            var lastReported = KillTrial.KillWhileSaving(random.Next(1, 300), "events", path);

            var rows = EventStore.ReadAll(path);
            Assert.True(rows.Count >= lastReported, $"trial {trial}: {rows.Count} rows after {lastReported} were reported written");
            Assert.True(rows.Count % EventLoopValues.RowsPerFrame == 0, $"trial {trial}: {rows.Count} rows is not a whole number of frames");
            for (var i = 0; i < rows.Count; i++)
            {
                Assert.True(rows[i].Parameters == EventLoopValues.Parameters(i), $"trial {trial}: row {i} (id {rows[i].Id}) is not whole");
                Assert.True(i == 0 || rows[i].Id > rows[i - 1].Id, $"trial {trial}: row {i} is out of order");
            }
        }
    }
}
