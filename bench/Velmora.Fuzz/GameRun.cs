/*
 * Starts the game's DLL through the dotnet host with its content and data folders redirected, and
 * returns the exit code and captured streams. Scene and Killed only choose the arguments; Run does
 * the work and ends either by a planned kill or by waiting with a time limit.
 */
using System.Diagnostics;
using System.Reflection;

namespace Velmora.Fuzz;

/// <summary>The game as a child process: a short headless scene on the damaged files, or a run killed at a chosen moment.</summary>
public static class GameRun
{
    /// <summary>
    /// Real time, and only for runs without a planned kill.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The path is stored in this assembly's metadata at build time; Single throws if the key is
    /// missing or repeated.
    /// </summary>
    public static string AppDll =>
        typeof(GameRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AppDll").Value!;

    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    /// <summary>One level from <paramref name="level"/>, strict, at most 5 game seconds.</summary>
    public static Result Scene(string content, string data, int level) =>
        Run(content, data, killAfterMs: null,
            "--headless", "--autoplay", "--strict", "--levels", "1", "--level", level.ToString(), "--seconds", "5", "--data-dir", data);

    /// <summary>Plays level after level and is killed <paramref name="afterMs"/> after it started.</summary>
    public static Result Killed(string content, string data, int afterMs) =>
        Run(content, data, afterMs, "--headless", "--autoplay", "--levels", "100000", "--data-dir", data);

    private static Result Run(string content, string data, int? killAfterMs, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.GetFullPath(AppDll));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["VELMORA_CONTENT"] = content;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both reads start before the wait: a child that filled an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var timedOut = false;
        if (killAfterMs is { } wait)
        {
            // Returns early if the game ends by itself. A planned kill leaves TimedOut false.
            process.WaitForExit(wait);
            process.Kill(entireProcessTree: true);
        }
        else if (!process.WaitForExit(Patience))
        {
            timedOut = true;
            process.Kill(entireProcessTree: true);
        }

        // Kill only requests the end, and ExitCode can't be read until the process has exited.
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result, timedOut);
    }
}
