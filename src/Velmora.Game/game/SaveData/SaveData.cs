namespace Velmora;

/// <summary>The loaded save record and its operations; stored under "SAVE_DATA_KEY".</summary>
public sealed class SaveData
{
    public const string SAVE_DATA_KEY = "SAVE_DATA_KEY";

    private readonly SaveDataModel _saveDataModel;

    public SaveData(SaveDataModel saveDataModel) => _saveDataModel = saveDataModel;

    public SaveDataModel SaveDataModel => _saveDataModel;

    /// <summary>The stored record, or a fresh one (stored at once) when there is none or it cannot be read.</summary>
    public static SaveData Load()
    {
        if (SaveDataUtilities.TryLoad(SAVE_DATA_KEY, out var model) && model is not null)
        {
            return new SaveData(model);
        }

        var fresh = new SaveData(new SaveDataModel());
        fresh.Save();
        return fresh;
    }

    public void Save() => SaveDataUtilities.Save(SAVE_DATA_KEY, _saveDataModel);

    public static void Delete() => SaveDataUtilities.Delete(SAVE_DATA_KEY);

    public void Log() => SaveDataModel.Log(_saveDataModel);
}
