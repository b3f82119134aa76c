namespace Velmora.Engine;

/// <summary>
/// Where the stored settings live: the folder given with --data-dir, else $XDG_DATA_HOME/Velmora,
/// else ~/.local/share/Velmora; the database is <see cref="FileName"/> inside it.
/// </summary>
public static class SettingsLocation
{
    public const string FileName = "settings.db";
    public const string FolderName = "Velmora";

    /// <summary>The data folder for this user, or <paramref name="dataDirOverride"/> when one is given.</summary>
    public static string DataFolder(string? dataDirOverride) =>
        DataFolder(
            dataDirOverride,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The settings database inside <see cref="DataFolder(string?)"/>.</summary>
    public static string DatabasePath(string? dataDirOverride) => Path.Combine(DataFolder(dataDirOverride), FileName);

    internal static string DataFolder(string? dataDirOverride, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            return Path.GetFullPath(dataDirOverride);
        }

        // The base directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, FolderName);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("No home folder and no XDG_DATA_HOME: pass --data-dir to say where settings are stored.");
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }
}
