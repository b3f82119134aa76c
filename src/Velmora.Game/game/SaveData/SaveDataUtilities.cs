using Velmora.Engine;

namespace Velmora;

/// <summary>Records stored as JSON text under a key of the platform's stored settings.</summary>
public static class SaveDataUtilities
{
    public static bool TryLoad(string saveDataKey, out SaveDataModel? data)
    {
        var text = Store.GetString(saveDataKey, string.Empty);
        data = JsonRecords.FromJson<SaveDataModel>(text);
        if (data is null && text.Length > 0)
        {
            Log.Warning("[SaveDataUtilities.TryLoad] the record under {0} is not readable and is replaced: {1}", saveDataKey, text.Length > 80 ? text[..80] + "..." : text);
        }

        return data is not null;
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
