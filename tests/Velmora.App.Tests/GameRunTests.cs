using System.Text.Json;

namespace Velmora.App.Tests;

/// <summary>The game as a player's process runs it: autoplay through the real input path, progress kept on disk.</summary>
public sealed class GameRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-game-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void Autoplay_clears_the_first_level_and_a_new_process_on_the_same_data_starts_at_the_second()
    {
        var first = Result(AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", _dataDir));

        Assert.Equal(1, first.GetProperty("levels_cleared").GetInt32());
        Assert.Equal(1, first.GetProperty("stored_level_index").GetInt32());
        var level = Assert.Single(first.GetProperty("level_results").EnumerateArray());
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.Equal("cleared", level.GetProperty("result").GetString());

        // Fighters charged, swung and cut each other: hits, their effects, chunks knocked off, hit stop slowing the game.
        Assert.True(first.GetProperty("hits").GetInt32() > 0);
        Assert.InRange(first.GetProperty("hit_effects").GetInt32(), 1, first.GetProperty("hits").GetInt32());
        Assert.True(first.GetProperty("chunks_destroyed").GetInt32() > 0);
        Assert.True(first.GetProperty("game_time").GetDouble() < first.GetProperty("real_time").GetDouble() - 0.1);
        // The second level's load ended the run; the first load is start-up's and not counted.
        Assert.Equal(1, first.GetProperty("load_frames").GetInt32());
        Assert.True(first.GetProperty("load_frame_ms_max").GetDouble() > 0);
        // What the run compiled, for the next start to compile ahead.
        Assert.True(new FileInfo(Path.Combine(_dataDir, Velmora.App.Hosting.StartupProfile.FileName)).Length > 0);

        var second = Result(AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "2", "--data-dir", _dataDir));
        Assert.Equal(2, second.GetProperty("level_results")[0].GetProperty("level").GetInt32());
    }

    [Fact]
    public void Settings_of_a_newer_version_are_left_untouched_and_at_exit_the_game_says_its_changes_were_not_stored()
    {
        AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", _dataDir);
        var path = Path.Combine(_dataDir, "settings.db");
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "PRAGMA user_version = 2";
            command.ExecuteNonQuery();
        }

        var before = File.ReadAllBytes(path);
        var run = AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", _dataDir);

        Assert.Equal(0, run.ExitCode);
        // A cleared level was saved and could not be stored: the player hears it last, after the result line.
        Assert.Equal(1, Result(run).GetProperty("levels_cleared").GetInt32());
        Assert.Contains("newer version", run.Error);
        Assert.Contains("velmora: changes to the settings could not be stored", run.Error.TrimEnd().Split('\n')[^1]);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_run_started_elsewhere_in_the_list_leaves_the_stored_progress_alone_until_a_level_is_cleared()
    {
        var run = Result(AppProcess.Run("--headless", "--level", "3", "--seconds", "2", "--data-dir", _dataDir));

        Assert.Equal(3, run.GetProperty("current_level").GetInt32());
        Assert.Equal(0, run.GetProperty("stored_level_index").GetInt32());
        Assert.Equal(0, run.GetProperty("levels_played").GetInt32());
        Assert.False(run.TryGetProperty("load_frames", out _));
    }

    [Fact]
    public void The_result_line_gives_the_fights_garbage_apart_from_the_load_and_the_first_half_second_of_play()
    {
        var run = Result(AppProcess.Run("--headless", "--level", "3", "--seconds", "3", "--data-dir", _dataDir));

        var frames = run.GetProperty("frames").GetInt64();
        Assert.InRange(run.GetProperty("steady_frames").GetInt64(), 1, frames - 1 - Velmora.App.GameRun.FightFrames.SettleFrames);
        // The level's build (megabytes) is in the mean of all frames only.
        Assert.True(run.GetProperty("alloc_bytes_per_steady_frame_mean").GetDouble() * 10 < run.GetProperty("alloc_bytes_per_frame_mean").GetDouble());
    }

    [Theory]
    [InlineData(new[] { "--headless", "--levels", "0" }, "--levels expects a positive integer")]
    [InlineData(new[] { "--headless", "--level", "x" }, "--level expects an integer")]
    [InlineData(new[] { "--headless", "--level", "99" }, "--level 99 is past the end of the level list")]
    [InlineData(new[] { "--headless", "--scene", "voxel", "--levels", "2" }, "--level and --levels apply to the game scene only")]
    public void Bad_level_options_exit_with_code_2_and_say_why(string[] args, string message)
    {
        var run = AppProcess.Run([.. args, "--data-dir", _dataDir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    private static JsonElement Result(AppProcess.Outcome run)
    {
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.StartsWith("result: ", run.LastLine);
        return JsonDocument.Parse(run.LastLine["result: ".Length..]).RootElement.Clone();
    }
}
