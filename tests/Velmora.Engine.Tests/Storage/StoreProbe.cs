using System.Diagnostics;
using System.Reflection;

namespace Velmora.Engine.Tests.Storage;

/// <summary>Runs the store probe program as a child process, as a separate run of the game would be.</summary>
public static class StoreProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static string DllPath
    {
        get
        {
            var path = typeof(StoreProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(attribute => attribute.Key == "StoreProbeDll").Value!;
            Assert.True(File.Exists(path), $"The store probe was not built at {path}.");
            return Path.GetFullPath(path);
        }
    }

    /// <summary>Starts the probe with its output readable line by line.</summary>
    public static Process Start(params string[] args) => Start(unprivileged: false, args);

    /// <summary>
    /// Runs the probe to its end as a user the file permissions apply to: as root (containers, CI)
    /// through setpriv as "nobody", for whom a read-only folder is read-only.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunUnprivileged(params string[] args)
    {
        using var process = Start(unprivileged: Environment.IsPrivilegedProcess, args);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"store probe {string.Join(' ', args)} did not finish");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static Process Start(bool unprivileged, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(unprivileged ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (unprivileged)
        {
            foreach (var arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet })
            {
                start.ArgumentList.Add(arg);
            }

            // The runtime wants a home it may write to.
            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }

        start.ArgumentList.Add(DllPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start the store probe");
    }

    /// <summary>Runs the probe to its end and checks that it succeeded.</summary>
    public static void Run(params string[] args)
    {
        using var process = Start(args);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"store probe {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"store probe {string.Join(' ', args)} exited {process.ExitCode}: {stdout.Result}{stderr.Result}");
    }
}
