using System.Text.Json;

namespace Velmora.App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-app-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void The_core_scene_logs_its_events_in_order_and_ends_with_a_result_line()
    {
        var run = AppProcess.Run("--headless", "--scene", "core", "--seconds", "5", "--verbose", "--data-dir", _dataDir);

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("result: ", run.LastLine);
        using var result = JsonDocument.Parse(run.LastLine["result: ".Length..]);
        var root = result.RootElement;
        Assert.Equal(300, root.GetProperty("frames").GetInt32());

        // Half of the run's real time went at time scale 0.5, so fewer steps than 5 s would hold.
        Assert.Equal(175, root.GetProperty("physics_steps").GetInt32());
        Assert.Equal(3.5, root.GetProperty("game_time").GetDouble(), 3);
        Assert.Equal(3, root.GetProperty("chain_steps_done").GetInt32());

        var lines = run.Output.Split('\n');
        int IndexOf(string text) => Array.FindIndex(lines, l => l.Contains(text));
        Assert.True(IndexOf("state None -> Warmup") < IndexOf("state Warmup -> Work"));
        Assert.True(IndexOf("time scale 0.5") < IndexOf("one game second later: game time 2.00, real time 3.00"));
        Assert.True(IndexOf("one game second later") < IndexOf("one real second later: game time 2.50, real time 4.00"));
        Assert.True(File.Exists(Path.Combine(_dataDir, "settings.db")));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--warp" }, "unknown option '--warp'")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "unknown scene 'nowhere'")]
    public void Unknown_options_and_scenes_exit_with_code_2(string[] args, string message)
    {
        var run = AppProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
    }
}
