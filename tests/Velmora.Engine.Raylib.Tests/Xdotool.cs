using System.Diagnostics;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>Drives the X pointer the way a player's mouse would.</summary>
internal static class Xdotool
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>The id of the visible "Velmora" window, waiting until it shows.</summary>
    public static string FindGameWindow() => Run("search", "--sync", "--onlyvisible", "--name", "^Velmora$").Split('\n')[0].Trim();
}
