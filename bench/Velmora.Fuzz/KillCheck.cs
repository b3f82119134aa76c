using Velmora.Engine;

namespace Velmora.Fuzz;

/// <summary>
/// After the game was killed: its settings must open without a warning, its progress never fall back
/// nor read as damaged, and its event store read with no fewer rows than after the kill before.
/// Returns the problem, or null.
/// </summary>
public sealed class KillCheck
{
    private int _levels;
    private int _events;

    public string? Check(string data)
    {
        var warnings = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level != LogLevel.Message)
            {
                warnings.Add(entry.Message);
            }
        }

        Log.Received += Listen;
        try
        {
            using var store = new SqliteKeyValueStore(Path.Combine(data, SettingsLocation.FileName));
            using var host = new HeadlessHost(store: store);
            var levels = SaveData.Load().SaveDataModel.LevelIndex;
            if (store.HasKey(SaveData.SAVE_DATA_KEY + ".damaged-1"))
            {
                return "the save data reads as damaged";
            }

            if (levels < _levels)
            {
                return $"the save data fell back from {_levels} to {levels} levels";
            }

            _levels = levels;
            var events = EventStore.ReadAll(Path.Combine(data, EventStore.FileName)).Count;
            if (events < _events)
            {
                return $"the event store fell back from {_events} to {events} rows";
            }

            _events = events;
            return warnings.Count > 0 ? "reopening warned: " + warnings[0] : null;
        }
        catch (Exception exception)
        {
            return "reopening threw " + exception;
        }
        finally
        {
            Log.Received -= Listen;
        }
    }
}
