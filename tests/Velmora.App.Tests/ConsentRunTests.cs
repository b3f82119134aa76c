/*
 * Runs the app twice as a separate process on one data folder to check that accepted consent is
 * remembered. The German locale makes the dialog apply, and autoplay answers it. The evidence is
 * the console text and the JSON result on the last line.
 */
using System.Text.Json;

namespace Velmora.App.Tests;

public sealed class ConsentRunTests : IDisposable
{
    // A country where the consent dialog applies.
    private static readonly Dictionary<string, string> German = new() { ["LC_ALL"] = "de_DE.UTF-8", ["LANG"] = "de_DE.UTF-8" };
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder starts empty, as on a fresh
    /// install.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-consent-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void Autoplay_on_a_fresh_install_accepts_the_consent_dialog_with_a_tap_and_plays_and_it_is_not_asked_again()
    {
        string[] args = ["--headless", "--autoplay", "--levels", "1", "--verbose", "--data-dir", _dataDir];

        var first = AppProcess.RunWith(German, args);
        // Same arguments and same folder: only what the first run saved can keep the dialog from
        // being accepted again.
        var second = AppProcess.RunWith(German, args);

        Assert.Equal(0, first.ExitCode);
        Assert.Contains("ConsentDialogState: Applies", first.Output);
        Assert.Contains("OnClickGdprAccept", first.Output);
        Assert.Contains("Accept Gdpr: True", first.Output);
        Assert.Equal(1, LevelsPlayed(first));

        Assert.Equal(0, second.ExitCode);
        Assert.DoesNotContain("OnClickGdprAccept", second.Output);
        Assert.Equal(1, LevelsPlayed(second));
    }

    private static int LevelsPlayed(AppProcess.Outcome run)
    {
        // Checked before the prefix is cut off, so a run that ended without a result fails here
        // and not as a JSON parse error.
        Assert.StartsWith("result: ", run.LastLine);
        using var result = JsonDocument.Parse(run.LastLine["result: ".Length..]);
        return result.RootElement.GetProperty("levels_played").GetInt32();
    }
}
