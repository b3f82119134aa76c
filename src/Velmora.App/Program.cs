using Velmora.App.Hosting;
using Velmora.App.Sandboxes;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App;

public static class Program
{
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"velmora: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return UsageError;
        }

        var sandbox = SandboxCatalog.Create(options.Scene);
        if (sandbox is null)
        {
            Console.Error.WriteLine($"velmora: unknown scene '{options.Scene}' (scenes: {string.Join(", ", SandboxCatalog.Names)})");
            return UsageError;
        }

        // Refuse before opening anything: without a display raylib would take the process down.
        if (!options.Headless && WindowHost.WhyNoWindow() is { } reason)
        {
            Console.Error.WriteLine($"velmora: {reason}");
            return 1;
        }

        using var store = OpenStore(options);
        if (store is null)
        {
            return 1;
        }

        return options.Headless
            ? HeadlessRunner.Run(options, sandbox, store, Console.Out)
            : WindowRunner.Run(options, sandbox, store, Console.Out, Console.Error);
    }

    private static SqliteKeyValueStore? OpenStore(AppOptions options)
    {
        try
        {
            return new SqliteKeyValueStore(SettingsLocation.DatabasePath(options.DataDir));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"velmora: cannot open the stored settings: {exception.Message}");
            return null;
        }
    }
}
