/*
 * Runs the ui scene for 10 seconds through AppProcess, with a temporary folder as its data
 * directory. The scene clicks by its own script, so the counters on the result line are fixed
 * numbers, and the output must show no exception and no missing asset.
 */
using System.Text.Json;

namespace Velmora.App.Tests;

public sealed class UiSandboxRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-app-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void The_ui_scene_reports_retries_music_changes_and_effects()
    {
        var run = AppProcess.Run("--headless", "--scene", "ui", "--seconds", "10", "--data-dir", _dataDir);

        Assert.Equal(0, run.ExitCode);
        // Cuts off the 'result: ' prefix, since only the rest of the line is JSON.
        using var result = JsonDocument.Parse(run.LastLine["result: ".Length..]);
        var root = result.RootElement;

        // Scripted clicks at 1.2 s, twice at 4.5 s (a step apart, so both count) and at 9.2 s.
        Assert.Equal(4, root.GetProperty("retry_clicks").GetInt32());
        Assert.Equal(4, root.GetProperty("retry_reports").GetInt32());
        Assert.Equal(2, root.GetProperty("bgm_switches").GetInt32());
        Assert.Equal("BattleTheme", root.GetProperty("bgm_name").GetString());
        Assert.True(root.GetProperty("se_played").GetInt32() >= 8);
        // Both streams are searched, so an exception is found whichever one it was written to.
        Assert.DoesNotContain("exception: ", run.Output + run.Error);
        Assert.DoesNotContain("can't load asset", run.Output);
    }
}
