using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Stores the game's own record inside the kit's; false (logged) when it cannot be written.</summary>
    public bool SaveUserData<T>(T data) where T : class
    {
        try
        {
            saveData!.userData = JsonRecords.ToJson(data);
            Save();
            return true;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return false;
        }
    }

    /// <summary>The game's stored record, or a new one when none is stored or it does not parse.</summary>
    public T LoadUserData<T>() where T : class, new()
    {
        var text = saveData?.userData;
        if (string.IsNullOrEmpty(text))
        {
            return new T();
        }

        if (JsonRecords.FromJson<T>(text) is { } data)
        {
            return data;
        }

        Log.Exception(new FormatException("[SystemService.LoadUserData] stored user data does not parse as " + typeof(T).Name + ": " + text));
        return new T();
    }
}
