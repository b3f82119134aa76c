using Velmora.Engine;

namespace Tavrik;

/// <summary>Paths inside the app's own data folder.</summary>
public static class SaveDataPathUtil
{
    public static string GetFolderPath() => Application.PersistentDataPath;

    public static string MakeFullPath(string relativePath) => Path.Combine(GetFolderPath(), relativePath);
}
