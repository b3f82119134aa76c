namespace Velmora.Engine;

/// <summary>Static view of the platform facts of the current scene, the way game code reads them.</summary>
public static class Application
{
    private static PlatformState State => Scene.Current.Service<PlatformState>();

    public static string ProductName => ProductInfo.ProductName;

    public static string Version => ProductInfo.Version;

    /// <summary>The engine's name and version, for version lines.</summary>
    public static string EngineVersion => "Velmora.Engine " + (typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    public static NetworkReachability InternetReachability => State.Reachability.Current;

    public static SystemLanguage SystemLanguage => State.Locale.Language;

    /// <summary>Two-letter country code of the system locale, empty when the locale names none.</summary>
    public static string Country => State.Locale.CountryCode;

    public static bool IsPaused => State.IsPaused;

    public static IDeviceVibrator Vibrator => State.Vibrator;

    /// <summary>The folder the app keeps its files in: the one set for the scene, else its settings file's, else the user's data folder.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var scene = Scene.Current;
            if (scene.Service<PlatformState>().PersistentDataPath is { } set)
            {
                return set;
            }

            return scene.Store is SqliteKeyValueStore sqlite && Path.GetDirectoryName(sqlite.FilePath) is { Length: > 0 } folder
                ? folder
                : SettingsLocation.DataFolder(null);
        }
    }

    /// <summary>Opens an address in the system browser; headless runs only log it.</summary>
    public static void OpenURL(string url) => Scene.Current.Service<UrlOpener>().Open(url);
}
