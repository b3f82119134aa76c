using Velmora.Engine;

namespace Tavrik;

/// <summary>Paths inside the app's own data folder.</summary>
public static class SaveDataPathUtil
{
    public static string GetFolderPath() => Application.PersistentDataPath;

    /// <summary>
    /// The data folder combined with <paramref name="relativePath"/>. A rooted path or one that climbs out
    /// of the folder ("../x") is refused, so a stored or received name never writes elsewhere.
    /// </summary>
    public static string MakeFullPath(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var folder = Path.GetFullPath(GetFolderPath());
        if (Path.IsPathRooted(relativePath))
        {
            throw new ArgumentException("[SaveDataPathUtil] not a path inside the data folder: " + relativePath, nameof(relativePath));
        }

        var full = Path.GetFullPath(Path.Combine(folder, relativePath));
        var inside = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
        {
            throw new ArgumentException("[SaveDataPathUtil] not a path inside the data folder: " + relativePath, nameof(relativePath));
        }

        return full;
    }
}
