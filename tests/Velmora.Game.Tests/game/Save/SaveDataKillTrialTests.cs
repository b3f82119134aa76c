using Velmora;
using Velmora.Engine;
using Velmora.Engine.Tests.Storage;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.game.Save;

/// <summary>
/// A child process clears level after level, saving its progress through the game's save data each
/// time, and is killed at seeded random moments. Every reopen must load the last progress it reported
/// or the one it was saving, without a damaged record or a warning.
/// </summary>
public sealed class SaveDataKillTrialTests : IDisposable
{
    private const int Trials = 24;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_game_killed_while_saving_its_progress_reloads_the_last_reported_level_count_or_the_next()
    {
        var path = _folder.File(SettingsLocation.FileName);
        var random = new Random(4321);
        for (var trial = 0; trial < Trials; trial++)
        {
            var lastReported = KillTrial.KillWhileSaving(random.Next(1, 300), "progress", path);

            using var log = new LogCapture();
            using (var store = new SqliteKeyValueStore(path))
            using (new HeadlessHost(store: store))
            {
                var levels = SaveData.Load().SaveDataModel.LevelIndex;
                Assert.True(levels == lastReported || levels == lastReported + 1, $"trial {trial}: the save data holds {levels} levels after {lastReported} were reported saved");
                Assert.False(store.HasKey(SaveData.SAVE_DATA_KEY + ".damaged-1"), $"trial {trial}: the record was found damaged");
            }

            Assert.Empty(log.Lines);
        }
    }
}
