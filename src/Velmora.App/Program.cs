using Game;
using Velmora.App.Hosting;
using Velmora.App.Playtest;
using Velmora.App.Sandboxes;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App;

public static class Program
{
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        if (args is [PlaytestOptions.Command, .. var playtestArgs])
        {
            return PlaytestCommand.Run(playtestArgs, Console.Out, Console.Error);
        }

        if (args is [Report.ReportCommand.Name, .. var reportArgs])
        {
            return Report.ReportCommand.Run(reportArgs, Console.Out, Console.Error);
        }

        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"velmora: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return UsageError;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        try
        {
            return Run(options);
        }
        catch (ContentException exception)
        {
            // Shipped content that is missing or damaged: say which file and why, not where in the code.
            Console.Error.WriteLine($"velmora: the game's data is damaged: {exception.Message}");
            return 1;
        }
    }

    private static int Run(AppOptions options)
    {
        var scene = SandboxCatalog.Create(options.Scene);
        if (scene is null)
        {
            Console.Error.WriteLine($"velmora: unknown scene '{options.Scene}' (scenes: {string.Join(", ", SandboxCatalog.Names)})");
            return UsageError;
        }

        if (WhyNotForScene(options) is { } misuse)
        {
            Console.Error.WriteLine($"velmora: {misuse}");
            return UsageError;
        }

        // Refuse before opening anything: without a display raylib would take the process down.
        if (!options.Headless && WindowHost.WhyNoWindow() is { } reason)
        {
            Console.Error.WriteLine($"velmora: {reason}");
            return 1;
        }

        Log.ConsoleLevel = options.Verbose ? LogLevel.Message : LogLevel.Warning;
        var dataFolder = SettingsLocation.DataFolder(options.DataDir);
        using var logFile = LogFile.Open(dataFolder);
        StartupProfile.Start(dataFolder);
        using var store = OpenStore(options);

        IRunHost host;
        try
        {
            host = options.Headless ? new HeadlessRunHost(options.Seed, store) : WindowRunHost.Open(options, options.Seed, store);
        }
        catch (WindowUnavailableException exception)
        {
            Console.Error.WriteLine($"velmora: {exception.Message}");
            return 1;
        }

        int exitCode;
        using (host)
        {
            exitCode = SceneRunner.Run(options, scene, host, store, Console.Out, Console.Error);
        }

        if (store.HasUnsavedChanges)
        {
            // Saves were retried all run long; the player must hear that this run's changes are lost.
            Console.Error.WriteLine($"velmora: changes to the settings could not be stored: {store.SaveProblem}");
        }

        return exitCode;
    }

    /// <summary>Options that only some scenes take, checked against the level list where they name a level.</summary>
    private static string? WhyNotForScene(AppOptions options)
    {
        if ((options.Level is not null || options.Levels is not null) && options.Scene != "game")
        {
            return "--level and --levels apply to the game scene only";
        }

        if (options.Level is { } level && (LevelTemplates.LoadList()?.Levels.Count ?? 0) is var count && level > count)
        {
            return $"--level {level} is past the end of the level list ({count} levels)";
        }

        return null;
    }

    /// <summary>The store never fails to open: a file it cannot use is left alone and this run uses defaults (with a warning).</summary>
    private static SqliteKeyValueStore OpenStore(AppOptions options) =>
        new(SettingsLocation.DatabasePath(options.DataDir));
}
