using System.Diagnostics;

namespace Velmora.App.Tests;

/// <summary>Runs the built app as its own process, the way a player or a script would.</summary>
internal static class AppProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error)
    {
        public string LastLine => Output.TrimEnd().Split('\n')[^1].TrimEnd('\r');
    }

    /// <summary>
    /// Runs the app; a run of a scene gets <c>--strict</c>, so an exception caught anywhere in the loop
    /// fails it. Commands (report, playtest) take their own options.
    /// </summary>
    public static Outcome Run(params string[] args) =>
        RunWith(new Dictionary<string, string>(), args is [var first, ..] && !first.StartsWith('-') ? args : [.. args, "--strict"]);

    /// <summary>Runs the app as given, with the content folder at <paramref name="contentRoot"/> when one is given.</summary>
    public static Outcome RunIn(string? contentRoot, params string[] args) =>
        RunWith(contentRoot is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["VELMORA_CONTENT"] = contentRoot }, args);

    /// <summary>Runs with these environment variables set (a locale, say) on top of the test's own.</summary>
    public static Outcome RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Velmora.App {string.Join(' ', args)} did not finish");
        }

        return new Outcome(process.ExitCode, output.Result, error.Result);
    }
}
