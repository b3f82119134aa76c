/*
 * Runs the app against a private copy of the game's content in which chosen files have been
 * broken. The constructor makes the copy, a test damages files in it, and AppProcess.RunIn points
 * the app at it. A damaged file the game depends on must end the run with a clear message, while
 * other damage must only cost the item concerned. Dispose removes the copy and the data folder
 * after each test.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.App.Tests;

/// <summary>The game run on a copy of its content with damaged files, as a player with a broken install would.</summary>
public sealed class DamagedContentRunTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("velmora-content-").FullName;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-data-").FullName;

    public DamagedContentRunTests()
    {
        foreach (var file in Directory.GetFiles(ContentLocation.Root, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root is kept, so Levels/Level1.json lands at the
            // same place under the copy, where the app looks for it.
            var copy = Path.Combine(_content, Path.GetRelativePath(ContentLocation.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void A_damaged_fighter_every_level_needs_ends_the_game_with_exit_1_naming_the_file_and_no_stack_trace()
    {
        var player = Path.Combine(_content, "Fighters", "Player.json");
        // Valid JSON with the wrong kind of root, so the message must speak of an array and not of
        // a syntax error.
        File.WriteAllText(player, "[1, 2]");

        // RunIn passes arguments on as given, unlike Run, so --strict has to be named here.
        var run = AppProcess.RunIn(_content, "--headless", "--frames", "60", "--data-dir", _dataDir, "--strict");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"velmora: the game's data is damaged: {player}: file: holds an array, not a JSON object", run.Error);
        // .NET starts each stack frame line with this text, so its absence from both streams shows
        // that no trace was printed.
        Assert.DoesNotContain("   at ", run.Error + run.Output);
    }

    [Fact]
    public void A_damaged_level_prop_and_sound_are_left_out_with_warnings_and_the_game_plays_on()
    {
        var level = Path.Combine(_content, "Levels", "Level1.json");
        // Keeps the first 40 characters, which leaves the JSON cut off in the middle. The prop
        // body below is cut to its first 100 bytes in the same way.
        File.WriteAllText(level, File.ReadAllText(level)[..40]);
        var crate = Path.Combine(_content, "DestructibleVoxelMeshes", "Crate.vxb");
        File.WriteAllBytes(crate, File.ReadAllBytes(crate)[..100]);
        var sound = Path.Combine(_content, "Sounds", "SwordHit.wav");
        File.WriteAllText(sound, "not a sound");

        // Not strict: the sound manager logs a clip it cannot load as an exception, once, by design.
        var run = AppProcess.RunIn(_content, "--headless", "--autoplay", "--frames", "600", "--data-dir", _dataDir);

        // Both streams are joined, so the checks do not depend on which one a warning goes to. The
        // text also serves as the failure message for the exit code.
        var console = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, console);
        Assert.Contains($"skipped level Level1: {level}: line ", console);
        Assert.Contains($"damaged prop body {crate}: byte ", console);
        Assert.Contains($"unreadable sound {sound}: header: ", console);
        var exceptions = console.Split('\n').Where(l => l.StartsWith("exception: ", StringComparison.Ordinal)).ToList();
        // The whole list is compared, so a second exception, or the same one logged twice, fails
        // the test. The count in the JSON result must agree with it.
        Assert.Equal(["exception: InvalidOperationException: can't load asset name=SwordHit"], exceptions);
        using var result = JsonDocument.Parse(run.LastLine["result: ".Length..]);
        Assert.Equal(1, result.RootElement.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        // With null the content folder is not overridden, so this run does not use the copy.
        var run = AppProcess.RunIn(null, "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("usage: Velmora.App", run.Output);
        Assert.Contains("--strict", run.Output);
        Assert.Empty(run.Error);
    }
}
