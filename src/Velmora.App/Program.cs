using Velmora.App.Hosting;
using Velmora.App.Sandboxes;
using Velmora.Engine;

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

        if (!options.Headless)
        {
            Console.Error.WriteLine("velmora: the window host is not part of this build yet; run with --headless");
            return 1;
        }

        using var store = OpenStore(options);
        if (store is null)
        {
            return 1;
        }

        return HeadlessRunner.Run(options, sandbox, store, Console.Out);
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
