using Velmora.Engine;

namespace Velmora;

/// <summary>Records stored as JSON text under a key of the platform's stored settings.</summary>
public static class SaveDataUtilities
{
    /// <summary>
    /// The record stored under <paramref name="saveDataKey"/>. A record that cannot be read - not JSON,
    /// not a record, a negative level count - yields none; its text is kept under the first free
    /// "KEY.damaged-N" beside it, never dropped, so the player's progress can still be recovered.
    /// </summary>
    public static bool TryLoad(string saveDataKey, out SaveDataModel? data)
    {
        var text = Store.GetString(saveDataKey, string.Empty);
        data = JsonRecords.FromJson<SaveDataModel>(text);
        if (data is { LevelIndex: < 0 })
        {
            data = null;
        }

        if (data is null && text.Length > 0)
        {
            var aside = KeepAside(saveDataKey, text);
            Log.Warning("[SaveDataUtilities.TryLoad] the record under {0} is not readable and is replaced; the damaged one is kept under {1}: {2}", saveDataKey, aside, text.Length > 80 ? text[..80] + "..." : text);
        }

        return data is not null;
    }

    private static string KeepAside(string saveDataKey, string text)
    {
        var n = 1;
        while (Store.HasKey($"{saveDataKey}.damaged-{n}"))
        {
            n++;
        }

        var key = $"{saveDataKey}.damaged-{n}";
        Store.SetString(key, text);
        return key;
    }

    /// <summary>Writes the record and makes it durable at once.</summary>
    public static void Save(string saveDataKey, SaveDataModel content)
    {
        Store.SetString(saveDataKey, JsonRecords.ToJson(content));
        Store.Save();
    }

    public static void Delete(string saveDataKey) => Store.DeleteKey(saveDataKey);

    // Without stored settings (a bare test scene) the record lives for the scene only.
    private static IKeyValueStore Store => Scene.Current.Store ??= new MemoryKeyValueStore();
}
